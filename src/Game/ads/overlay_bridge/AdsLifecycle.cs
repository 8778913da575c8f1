/*
 * Relays application pause and resume to subscribers of a static event through one persistent
 * object. The first subscribe or unsubscribe creates that object; the engine then calls
 * OnApplicationPause on it, which invokes the handlers.
 */
using Engine;

namespace TovKit.Monetize.Ads
{
    /// <summary>Hands the application's pause and resume notices to every live overlay client.</summary>
    public sealed class AdsLifecycle : Behaviour
    {
        private static AdsLifecycle? _instance;
        /// <summary>
        /// Belongs to the instance, not the class, so the handlers live as long as the object.
        /// </summary>
        private Action<bool>? _onApplicationPause;

        public static event Action<bool> AdsOnApplicationPause
        {
            add => Instance._onApplicationPause += value;
            remove => Instance._onApplicationPause -= value;
        }

        private static AdsLifecycle Instance
        {
            get
            {
                if (_instance == null)
                {
                    var go = new GameObject("TovKitAdsLifecycle");
                    // Keeps the object across scene changes, so subscriptions made in one scene
                    // still work in the next.
                    DontDestroyOnLoad(go);
                    _instance = go.AddComponent<AdsLifecycle>();
                }
                return _instance;
            }
        }

        /// <summary>
        /// A delegate without handlers is null, hence the fallback to 0.
        /// </summary>
        internal int HandlerCount => _onApplicationPause?.GetInvocationList().Length ?? 0;
        internal static AdsLifecycle? Current => _instance;

        protected override void OnApplicationPause(bool pauseStatus) => _onApplicationPause?.Invoke(pauseStatus);

        protected override void OnDestroy()
        {
            // Only the registered instance clears the reference; destroying another copy leaves it
            // alone.
            if (_instance == this)
                _instance = null;
        }
    }
}
