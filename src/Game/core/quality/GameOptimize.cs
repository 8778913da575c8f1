/*
 * Picks a quality tier for the device and reacts to low memory. Awake claims the shared api
 * reference, then Start reads DeviceFactsSource, lets FixTier choose the tier and subscribes to
 * the low-memory event; OnDestroy undoes the claim and the subscription. A replacement
 * DeviceFactsSource must therefore be set before Start runs. SetQualityDevice can later override
 * the tier through api, and does nothing while api is null. Engine levels are the tier number
 * minus one, passed to the partial method ApplyEngineQuality.
 */
using Vesk.Utils;
using System.Globalization;
using Engine;
using Vesk.Controller;

namespace Vesk.Helper
{
    /// <summary>
    /// Device quality: fixes the device tier once at start, sets the engine's quality level to
    /// match and frees memory on the platform's low-memory notice.
    /// </summary>
    public sealed partial class GameOptimize : Behaviour
    {
        public static GameOptimize? api;
        public static GameOptimize? Get => api;

        public QualityDevice qualityDevice = QualityDevice.Low;
        public bool is_low_memory;

        /// <summary>Where the device facts come from; the desktop reports itself.</summary>
        public static Func<DeviceFacts> DeviceFactsSource = DeviceFacts.Current;

        /// <summary>Whether the engine's scriptable renderer is used; off on a low-end device.</summary>
        public static bool UseRenderPipeline { get; private set; } = true;

        /// <summary>
        /// True while this object is subscribed to the static event, which would otherwise keep it
        /// reachable after destruction.
        /// </summary>
        private bool _hooked;

        public bool IsLowQuality => qualityDevice == QualityDevice.Low;
        public QualityDevice GetQuality => qualityDevice;
        public bool IsLowMemory => is_low_memory;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref api, this);
        }

        protected override void Start()
        {
            FixTier(DeviceFactsSource());
            // Removing an earlier subscription first keeps a repeated Start from handling one
            // notice twice.
            if (_hooked)
                Application.lowMemory -= OnLowMemoryNotice;
            Application.lowMemory += OnLowMemoryNotice;
            _hooked = true;
        }

        protected override void OnDestroy()
        {
            if (_hooked)
                Application.lowMemory -= OnLowMemoryNotice;
            _hooked = false;
            // Only the current holder clears the reference, so destroying a duplicate leaves the
            // live one in place.
            if (api == this)
                api = null;
        }

        internal void FixTier(in DeviceFacts facts)
        {
            if (!facts.IsMobilePlatform)
            {
                qualityDevice = QualityDevice.High;
                ApplyEngineQuality(2);
                return;
            }
            Log.Info("Total RAM: " + facts.SystemMemoryMB.ToString(CultureInfo.InvariantCulture) + " MB");
            Log.Info("Total Graphic Memory: " + facts.GraphicsMemoryMB.ToString(CultureInfo.InvariantCulture) + " MB");
            qualityDevice = QualityDevice.Low;
            if (QualityRules.IsLowEndDevice(facts))
            {
                // FixTier never turns this back on, so one low-end result holds for later calls.
                UseRenderPipeline = false;
                ApplyEngineQuality(0);
                qualityDevice = QualityDevice.Low;
                Log.Info("low quality");
            }
            else if (facts.SystemMemoryMB < 8000)
            {
                // Low-end devices are already handled: 6000 MB gives Balance and level 1, while
                // 8000 MB is already High and level 2.
                ApplyEngineQuality(1);
                qualityDevice = QualityDevice.Balance;
                Log.Info("balance quality");
            }
            else
            {
                ApplyEngineQuality(2);
                qualityDevice = QualityDevice.High;
                Log.Info("high quality");
            }
        }

        public bool IsLowEndDevice() => QualityRules.IsLowEndDevice(DeviceFactsSource());

        private void OnLowMemoryNotice() => OnLowMemory();

        public new void OnLowMemory()
        {
            GameFirebase.SendEventGame("low_memory");
            Resources.UnloadUnusedAssets();
            ForceGarbageCollect();
            is_low_memory = true;
        }

        public static void ForceGarbageCollect()
        {
            GameFirebase.SendEventGame("garbage_collect");
            // Blocks the calling thread until the full collection and then the waiting finalizers
            // are done, so expect a pause.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }

        /// <summary>The engine's quality level (0 low, 1 balance, 2 high), set by the rendering layer's part.</summary>
        static partial void ApplyEngineQuality(int level);

        public static void SetQualityDevice(int quality)
        {
            var optimize = api;
            if (optimize == null)
                return;
            optimize.qualityDevice = (QualityDevice)quality;
            // A value outside 1 to 3 is stored above but leaves the engine level as it was; 3
            // becomes level 2.
            if (quality >= 1 && quality <= 3)
                ApplyEngineQuality(quality - 1);
        }
    }
}
