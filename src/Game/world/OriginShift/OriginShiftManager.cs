using Engine;
using Voxels;

namespace Vesk.Controller
{
    /// <summary>
    /// The game's glue to the voxel layer's floating origin: the root object under which the game
    /// parents its world content, the vetoes of a shift, and the corrections after one (player,
    /// virtual cameras, physics) ending with <see cref="OnShifted"/>.
    /// </summary>
    public static partial class OriginShiftManager
    {
        public const string DYNAMIC_ROOT_NAME = "DynamicWorld";

        private static Transform? dynamicRoot;
        private static VoxelEnvironment? hookedEnv;

        /// <summary>Raised after every completed shift with the shift vector (the scene moved by minus it).</summary>
        public static event Action<Vector3>? OnShifted;

        /// <summary>The root of the game's world content, made on first use and registered for shifts.</summary>
        public static Transform DynamicRoot
        {
            get
            {
                if (dynamicRoot == null)
                {
                    dynamicRoot = new GameObject(DYNAMIC_ROOT_NAME).transform;
                    VoxelEnvironment.instance?.RegisterTransformForOriginShift(dynamicRoot);
                }
                return dynamicRoot;
            }
        }

        /// <summary>Whether the root exists now (without making it).</summary>
        public static bool HasDynamicRoot => dynamicRoot != null;

        /// <summary>
        /// Registers the roots (the content root and the creature manager's object) and hooks the
        /// environment's shift events once, then switches the environment's origin shift on.
        /// </summary>
        public static void Init(VoxelEnvironment? env)
        {
            if (env == null)
                return;
            env.RegisterTransformForOriginShift(DynamicRoot);
            var creatures = Vesk.NPC.EntityManager.Get;
            if (creatures != null)
                env.RegisterTransformForOriginShift(creatures.transform);
            if (!ReferenceEquals(hookedEnv, env))
            {
                if (hookedEnv != null)
                {
                    hookedEnv.OnOriginPreShift -= OnPreShift;
                    hookedEnv.OnOriginPostShift -= OnPostShift;
                }
                hookedEnv = env;
                env.OnOriginPreShift += OnPreShift;
                env.OnOriginPostShift += OnPostShift;
            }
            env.enableOriginShift = true;
        }

        /// <summary>Forgets the root and the hooked environment (tests, a new run).</summary>
        public static void Reset()
        {
            if (hookedEnv != null)
            {
                hookedEnv.OnOriginPreShift -= OnPreShift;
                hookedEnv.OnOriginPostShift -= OnPostShift;
            }
            hookedEnv = null;
            dynamicRoot = null;
            OnShifted = null;
        }
    }
}
