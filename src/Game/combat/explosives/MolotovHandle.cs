using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>Sets the ground of a square around where it lands on fire; no blast, no damage.</summary>
    public class MolotovHandle : ExplosiveHandle
    {
        /// <summary>How far the downward ray looks (the layer reads 0 as the view range).</summary>
        public const float GroundRayDistance = 1000f;

        public VoxelEnvironment? env;

        public override void Explode()
        {
            for (int i = 0; i < 2 && i < transform.childCount; i++)
                transform.GetChild(i).gameObject.SetActive(false);
            if (colli != null) colli.enabled = false;
            if (rig != null)
            {
                rig.isKinematic = true;
                rig.useGravity = false;
            }
            env = VoxelEnvironment.instance;
            // No ground under it (it burst on a creature or a model): nothing burns, and the
            // hidden bottle goes rather than staying frozen where it burst.
            if (env == null)
            {
                Template.Release(gameObject);
                return;
            }
            if (!env.RayCast(new Ray(transform.position, -Vector3.UnitY), out var hit, GroundRayDistance, 0, -1, ColliderTypes.IgnorePlayer) || !hit.hasVoxel)
            {
                Template.Release(gameObject);
                return;
            }
            transform.position = hit.scenePoint;
            var c = transform.position;
            for (int dx = -radius; dx <= radius; dx++)
            for (int dz = -radius; dz <= radius; dz++)
            {
                var at = ColumnFire(env, new Vector3(c.X + dx, c.Y, c.Z + dz));
                if (at.HasValue)
                    HolderObjectBurnCtr.Instance?.SpawnBurnVoxel(at.Value, VfxControl.TypeEffect.Fire, user);
            }
            StartRoutine(WaitThenCall.After(WaitSeconds.For(1f), _end ??= End));
        }

        /// <summary>Which cell of a column burns: the surface block at, just above or just below the landing height.</summary>
        public static Vector3? ColumnFire(VoxelEnvironment env, Vector3 p)
        {
            var up = new Vector3(0f, 1f, 0f);
            if (SolidBlocks.IsSolid(env, p))
            {
                if (!SolidBlocks.IsSolid(env, p + up))
                    return p;
                if (!SolidBlocks.IsSolid(env, p + 2f * up))
                    return p + up;
                return null;
            }
            return SolidBlocks.IsSolid(env, p - up) ? p - up : null;
        }

        [KeepOnReuse] private Action? _end;

        // Made with the bottle (built ahead as a thrower's stock), not at its first burst.
        public MolotovHandle() => _end = End;

        private void End() => Template.Release(gameObject);
    }
}
