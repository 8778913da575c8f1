using Engine;
using Voxels;

namespace Vesk
{
    public abstract partial class CharacterControllerBase
    {
        private bool KnowsFreePosition => m_LastNonCollidingCharacterPos.Y < float.MaxValue;

        /// <summary>
        /// Moves the character out of blocks it stands in: back to the last free position when that
        /// is free, else straight up above the blocks (with <paramref name="toSurface"/>, at least to
        /// the terrain's surface).
        /// </summary>
        public virtual void Unstuck(bool toSurface = true)
        {
            if (!unstuck || env == null) return;
            var cam = env.cameraMain;
            bool stuck = env.CheckCollision(VoxelSpace(transform.position))
                || (cam != null && env.CheckCollision(VoxelSpace(cam.transform.position)));
            if (!stuck) return;
            if (KnowsFreePosition && !env.CheckCollision(VoxelSpace(m_LastNonCollidingCharacterPos)))
            {
                MoveTo(m_LastNonCollidingCharacterPos);
                return;
            }
            var p = transform.position;
            float y = MathF.Floor(p.Y) + 1.1f;
            if (toSurface) y = MathF.Max(y, env.GetTerrainHeight(VoxelSpace(p)));
            y += GetCharacterHeight() / 2f;
            MoveTo(new Vector3(p.X, y, p.Z));
        }

        public virtual void AnnotateNonCollidingPosition(Vector3 position) => m_LastNonCollidingCharacterPos = position;

        /// <summary>After a floating-origin shift: the kept free position points at the same place again.</summary>
        public virtual void OnOriginShifted(Vector3 shift)
        {
            if (KnowsFreePosition) m_LastNonCollidingCharacterPos -= shift;
        }

        /// <summary>Throws one unit of the selected inventory item from a scene position.</summary>
        public virtual void ThrowCurrentItem(Vector3 throwPosition, Vector3 direction)
        {
            var selected = player.GetSelectedItem();
            if (selected.item == null) return;
            ThrowItem(selected.item, throwPosition, direction);
        }

        /// <summary>Throws one unit of an inventory item the player holds (none left: nothing).</summary>
        public void ThrowItem(ItemDefinition item, Vector3 throwPosition, Vector3 direction)
        {
            if (!player.HasItem(item)) return;
            if (env == null || !env.buildMode) player.ConsumeItem(item);
            if (env == null) return;
            var from = VoxelSpace(throwPosition);
            switch (item.category)
            {
                case ItemCategory.General:
                    env.ItemThrow(from, direction, 15f, item);
                    break;
                case ItemCategory.Voxel:
                    env.VoxelThrow(from, direction, 15f, item.voxelDefinition, new Color32(255, 255, 255, 255));
                    break;
            }
        }

        public virtual void ToggleCharacterLight()
        {
            var light = GetComponentInChildren<Light>(true);
            if (light == null) return;
            ToggleCharacterLight(!light.enabled);
        }

        public virtual void ToggleCharacterLight(bool state)
        {
            var light = GetComponentInChildren<Light>(true);
            if (light == null || light.enabled == state) return;
            light.enabled = state;
            env?.ShowMessage(state
                ? "<color=green>Player torch <color=yellow>ON</color></color>"
                : "<color=green>Player torch <color=yellow>OFF</color></color>", 4f);
        }
    }
}
