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

        // Kept in a list, not a multicast delegate: creatures shown and hidden all day subscribe and
        // unsubscribe, and every change to a multicast delegate copies its whole invocation list.
        private static readonly List<Action<Vector3>> s_shifted = new(128);
        private static Action<Vector3>[] s_shiftedPass = new Action<Vector3>[128];

        /// <summary>Raised after every completed shift with the shift vector (the scene moved by minus it), in the order subscribed.</summary>
        public static event Action<Vector3>? OnShifted
        {
            add { if (value != null) lock (s_shifted) s_shifted.Add(value); }
            remove
            {
                if (value == null) return;
                lock (s_shifted)
                {
                    int i = s_shifted.LastIndexOf(value);
                    if (i >= 0) s_shifted.RemoveAt(i);
                }
            }
        }

        /// <summary>Handlers of <see cref="OnShifted"/> now.</summary>
        public static int shiftedListeners { get { lock (s_shifted) return s_shifted.Count; } }

        /// <summary>Every handler subscribed when the shift ended, even if one unsubscribes another meanwhile.</summary>
        private static void RaiseShifted(Vector3 shift)
        {
            int n;
            lock (s_shifted)
            {
                n = s_shifted.Count;
                if (n == 0) return;
                if (s_shiftedPass.Length < n) s_shiftedPass = new Action<Vector3>[Math.Max(n, s_shiftedPass.Length * 2)];
                s_shifted.CopyTo(s_shiftedPass);
            }
            try
            {
                for (int i = 0; i < n; i++) s_shiftedPass[i](shift);
            }
            finally { Array.Clear(s_shiftedPass, 0, n); }
        }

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
            lock (s_shifted) s_shifted.Clear();
        }
    }
}
