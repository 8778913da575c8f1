using Engine;
using Vesk.Item;
using Voxels;

namespace Vesk.Controller
{
    public static partial class OriginShiftManager
    {
        /// <summary>
        /// Asked before every shift: no shift while the rope pulls or swings, while the terrain under
        /// the player is not generated, or while a drone bomb flies. The layer asks again next frame.
        /// </summary>
        public static bool OnPreShift(Vector3 shift)
        {
            var env = hookedEnv ?? VoxelEnvironment.instance;
            var controller = env != null ? env.characterController : null;
            if (controller != null)
            {
                if (controller is IGameCharacterController game && (game.ropeInAction || game.ropeInSwing))
                    return false;
                if (env != null && !env.IsTerrainReadyAt(env.ToVoxelSpace(controller.transform.position)))
                    return false;
            }
            return DroneBomb.ActiveCount <= 0;
        }

        /// <summary>After a shift: the player, the virtual cameras, physics, then <see cref="OnShifted"/>.</summary>
        public static void OnPostShift(Vector3 shift)
        {
            var env = hookedEnv ?? VoxelEnvironment.instance;
            if (env?.characterController is IGameCharacterController game)
                game.OnOriginShifted(shift);
            WarpVirtualCameras(-shift);
            Physics.SyncShiftedTransforms(-shift);
            RaiseShifted(shift);
        }

        /// <summary>Tells every virtual camera its targets moved by <paramref name="delta"/> (a look-at equal to the follow once).</summary>
        public static void WarpVirtualCameras(Vector3 delta)
        {
            var cameras = VirtualCamera.allCameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var vc = cameras[i];
                if (!vc) continue;
                var remembered = vc.transform.position;
                if (vc.follow != null)
                    vc.OnTargetObjectWarped(vc.follow, delta);
                if (vc.lookAt != null && !ReferenceEquals(vc.lookAt, vc.follow))
                    vc.OnTargetObjectWarped(vc.lookAt, delta);
                vc.transform.position = remembered;
            }
        }
    }
}
