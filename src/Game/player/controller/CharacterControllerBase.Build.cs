/*
 * Turns a build action into a change of the world, working from the crosshair state kept in
 * _crosshairHitInfo and crosshairOnBlock. DoBuild picks the handling by item category, and
 * PlaceBlock handles blocks in a fixed order: choose the target cell, choose the block variant,
 * test whether it may go there, then consume a unit and write the voxel. Refusals come before the
 * unit is consumed, so a refused block costs nothing. After a normal placement the character is
 * moved off the new block if too close and turned toward it.
 */
using Engine;
using Vesk.Utils;
using Voxels;

namespace Vesk
{
    public abstract partial class CharacterControllerBase
    {
        /// <summary>
        /// Compared with the name of the voxel that was hit; on a match PlaceBlock replaces that
        /// voxel in its own cell instead of building against its face.
        /// </summary>
        public const string DefaultVoxelName = "DefaultVoxel";

        /// <summary>Places the player's selected inventory item at the crosshair (at most one unit).</summary>
        public virtual void DoBuild(Vector3 playerPos, Vector3 playerForward, Vector3d voxelCenter)
        {
            var selected = player.GetSelectedItem();
            if (selected.item == null) return;
            DoBuild(playerPos, playerForward, selected.item, voxelCenter);
        }

        /// <summary>
        /// Places one unit of an inventory item at the crosshair: a general item is thrown, a torch
        /// fixed to the face, a block put by the block rules. Positions are scene positions.
        /// </summary>
        public virtual void DoBuild(Vector3 playerPos, Vector3 playerForward, ItemDefinition item, Vector3d voxelCenter)
        {
            if (!player.HasItem(item) || env == null) return;
            switch (item.category)
            {
                case ItemCategory.General:
                    // ThrowItem consumes the unit itself, so nothing is consumed here.
                    ThrowItem(item, playerPos, playerForward);
                    return;
                case ItemCategory.Torch:
                    // The order matters: the torch is attached in build mode too, and a unit is
                    // consumed only when attaching succeeded outside build mode.
                    if (crosshairOnBlock && env.TorchAttach(_crosshairHitInfo, item) && !env.buildMode)
                        player.ConsumeItem(item, 1);
                    return;
                case ItemCategory.Voxel:
                    PlaceBlock(playerPos, playerForward, item);
                    return;
            }
        }

        private void PlaceBlock(Vector3 playerPos, Vector3 playerForward, ItemDefinition item)
        {
            var env = this.env!;
            var block = item.voxelDefinition;
            if (block == null) return;
            var hit = _crosshairHitInfo;
            var hitDef = hit.hasVoxel ? hit.voxelDefinition ?? env.GetVoxelDefinition(hit.voxel.typeIndex) : null;
            var normal = hit.normal;

            if (hitDef != null && hitDef.name == DefaultVoxelName)
            {
                env.VoxelDestroy(hit.voxelCenter);
                env.VoxelPlace(hit.voxelCenter, block, block.tintColor, amount: 1f, rotation: 0);
                Log.Info("Default ");
                return;
            }

            Vector3d target;
            bool permitted;
            // Water needs no face to rest on; with nothing under the crosshair it goes three units
            // ahead of the player.
            if (!crosshairOnBlock && block.isWater)
            {
                target = VoxelSpace(playerPos + playerForward * 3f);
                permitted = true;
            }
            else
            {
                // A cross-shaped voxel gives up its own cell; otherwise the target is the
                // neighbour across the hit face. A hit centre of (4.5, 10.5, 7.5) with normal (0,
                // 1, 0) gives (4.5, 11.5, 7.5).
                target = hitDef != null && hitDef.isCross ? hit.voxelCenter : hit.voxelCenter + new Vector3d(normal.X, normal.Y, normal.Z);
                if (!crosshairOnBlock) permitted = false;
                else if (normal.Y <= 0.9f) permitted = true;
                else permitted = hitDef != null && !hitDef.isCross && (!hitDef.isWater || block.isWater);
            }

            env.GetVoxelIndex(target, out var targetChunk, out int targetIndex, createChunkIfNotExists: true);
            var targetDef = targetChunk != null ? env.GetVoxelDefinition(targetChunk.voxels[targetIndex].typeIndex) : null;
            // Positive when the hit point lies in the upper half of the voxel: a point at 10.8 on
            // a centre of 10.5 gives 0.3.
            double dy = hit.point.y - hit.voxelCenter.y;

            // Aiming at an underside, or at the upper half of a side, selects the upside-down
            // variant. This precedes the promotion tests, which compare against the variant chosen
            // here.
            if (block.allowUpsideDownVoxel && block.upsideDownVoxel != null && (normal.Y < -0.9f || (dy > 0 && normal.Y <= 0.9f)))
                block = block.upsideDownVoxel;

            bool promotion = false;
            if (permitted)
            {
                // The same block applied to the open face of the one hit (top if upright, bottom
                // if upside down) completes it in its own cell.
                if (hitDef != null && (hitDef == block || hitDef == block.upsideDownVoxel) && hitDef.promotesTo != null
                    && ((!hitDef.isUpsideDown && normal.Y > 0.9f) || (hitDef.isUpsideDown && normal.Y < -0.9f)))
                {
                    target = hit.voxelCenter;
                    block = hitDef.promotesTo;
                    promotion = true;
                }
                // The neighbouring cell may already hold the matching block; it is completed when
                // the aim points to the half it leaves free.
                if (!promotion && targetDef != null && (targetDef == block || targetDef == block.upsideDownVoxel) && targetDef.promotesTo != null
                    && ((!targetDef.isUpsideDown && (dy > 0 || normal.Y < -0.9f)) || (targetDef.isUpsideDown && (dy < 0 || normal.Y > 0.9f))))
                {
                    block = targetDef.promotesTo;
                    promotion = true;
                }
            }

            // A promotion turns the block already there into the full one, so it is not refused for
            // holding content.
            if (!promotion && targetDef != null && targetDef.hasContent && !targetDef.canReplaceBuilding)
                permitted = false;

            int rotation = 0;
            if (block.placeOnWalls)
            {
                bool wall = hitDef != null && hitDef.supportsDecorations && (normal.X != 0f || normal.Z != 0f);
                if (!wall || !permitted)
                {
                    PlayCancelSound();
                    return;
                }
                // Rotation counts quarter turns about the vertical axis, here taken from the
                // wall's face: +Z gives 2, -Z 0, +X 3 and -X 1.
                rotation = normal.Z > 0f ? 2 : normal.Z < 0f ? 0 : normal.X > 0f ? 3 : 1;
                if (targetDef != null && targetDef.hasContent) env.VoxelDestroy(target);
            }
            else
            {
                if (block.placeFacingPlayer)
                {
                    var f = playerForward;
                    // The stronger horizontal part of the view decides, with ties going to Z: a
                    // forward of (0.8, 0, 0.3) gives 1, a turn of 90 degrees.
                    rotation = MathF.Abs(f.X) > MathF.Abs(f.Z) ? (f.X > 0f ? 1 : 3) : (f.Z >= 0f ? 0 : 2);
                }
                if (!permitted) return;
                // A promotion skips the overlap test because its cell is already occupied by the
                // block being completed.
                if (!promotion && env.VoxelOverlaps(target, block, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotation * MathF.PI / 2f), VoxelLayerMask))
                {
                    PlayCancelSound();
                    return;
                }
            }

            // Looked up again because a promotion may have moved the target to the hit cell, which
            // leaves targetChunk and targetIndex pointing at the neighbour.
            if (!env.GetVoxelIndex(target, out var chunk, out int index) || chunk == null) return;
            if (chunk.CheckIndexHaveBuildModel(index)) return;
            // Consumes the held item, not the block, which may by now be an upside-down or
            // promoted variant.
            if (!env.buildMode) player.ConsumeItem(item, 1);
            env.VoxelPlace(target, block, block.tintColor, amount: 1f, rotation: rotation);

            var targetScene = SceneSpace(target);
            // The limit is a squared distance, so this applies within half a unit; the character
            // is pushed one unit along the hit face's normal.
            if (Vector3.DistanceSquared(targetScene, playerPos) < 0.25f)
                MoveTo(transform.position + normal);
            RotateWhenBuild(targetScene);
            PlayAnimBuild();
        }

        private static int VoxelLayerMask
        {
            get
            {
                int layer = Layers.NameToLayer(LayerItem.LAYER_VOXEL);
                // An unknown layer yields -1, a mask with every bit set; layer 8 would yield 256.
                return layer < 0 ? -1 : 1 << layer;
            }
        }

        /// <summary>The build animation; the third-person controller plays it.</summary>
        public virtual void PlayAnimBuild() { }
    }
}
