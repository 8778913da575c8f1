/*
 * Lets any code find a native ad's anchor object by name through one static entry point. The
 * direct children are indexed by name once, either in Start or at the first GetRegisterObj call,
 * whichever comes first. The static methods work on the current instance and do nothing, or return
 * null, when there is none.
 */
using Engine;

namespace Vesk.Ads.Helper
{
    /// <summary>
    /// Named anchors for native ads drawn over the game (its direct children), and the click blocker
    /// that covers those ads while certain screens are open.
    /// </summary>
    public sealed class NativeAdsRegisterController : Behaviour
    {
        public static NativeAdsRegisterController? Get;

        public GameObject? blockClickNative;
        public readonly Dictionary<string, GameObject> dict = new();

        protected override void Awake() => Get = this;

        protected override void Start()
        {
            FillFromChildren();
            if (blockClickNative != null)
                blockClickNative.SetActive(false);
        }

        /// <summary>
        /// Clears the entry only if it is still this instance, so a controller that took over in
        /// the meantime stays registered.
        /// </summary>
        protected override void OnDestroy()
        {
            if (Get == this)
                Get = null;
        }

        private void FillFromChildren()
        {
            // A filled table is kept, so children added or renamed later are not seen. When two
            // children share a name, the later one wins.
            if (dict.Count > 0)
                return;
            for (var i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i);
                dict[child.name] = child.gameObject;
            }
        }

        public static void BlockClickNativeAds(bool block)
        {
            var registry = Get;
            if (registry != null && registry.blockClickNative != null)
                registry.blockClickNative.SetActive(block);
        }

        public static GameObject? GetRegisterObj(string? uid)
        {
            var registry = Get;
            if (string.IsNullOrEmpty(uid) || registry == null)
                return null;
            // Covers callers that ask before Start has run.
            registry.FillFromChildren();
            return registry.dict.TryGetValue(uid, out var obj) ? obj : null;
        }

        public static void DisableAllNativeCollider(bool enable)
        {
            var registry = Get;
            if (registry == null)
                return;
            // The argument goes straight into enabled: true switches the box colliders on and
            // false switches them off. Anchors without a BoxCollider are skipped.
            foreach (var obj in registry.dict.Values)
            {
                var box = obj != null ? obj.GetComponent<BoxCollider>() : null;
                if (box != null)
                    box.enabled = enable;
            }
        }
    }
}
