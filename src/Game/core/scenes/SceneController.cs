using Vesk.Utils;
using System.Collections;
using System.Globalization;
using Engine;
using PGKit.Ads.Main;
using Vesk.Helper;

namespace Vesk.Controller
{
    /// <summary>
    /// The whole-run scene loader: a scene change goes behind the loading screen for at least 2 s,
    /// one at a time. Also owns the quick loading overlay and the break overlay.
    /// </summary>
    public sealed partial class SceneController : CoreMonoBehavier
    {
        public const float MinimumSeconds = 2f;
        public const float BreakSeconds = 2f;

        public static SceneController? api;
        public static SceneController? Get => api;

        public GameObject? nativeLoading;
        public GameObject? popupLoading;
        public GameObject? popupLoadingFast;
        public GameObject? popupLoadingBreak;
        public float multi_speed_load = 1f;
        public bool is_show_loading;

        /// <summary>The running load routine; set while a load runs.</summary>
        private static Routine? s_loadRoutine;

        /// <summary>The running load's own progress (0 to 1) as last set.</summary>
        public float ProgressValue { get; private set; }

        /// <summary>The bar as shown: the load's progress over what the boot bar had shown when this screen took its place.</summary>
        public float ShownValue { get; private set; }
        public string ProgressLabel { get; private set; } = "0%";

        // Where the bar starts: a load that takes over from the boot screen goes on from the boot bar.
        private float _barStart;

        public static bool IsLoadRunning => s_loadRoutine != null;

        protected override void Awake()
        {
            if (!WholeRunSingleton.Claim(ref api, this)) return;
            PickBackground();
        }

        protected override void OnDestroy()
        {
            if (api != this)
                return;
            api = null;
            s_loadRoutine = null;
        }

        public static void LoadScene(string? scene, LoadSceneMode loadMode = LoadSceneMode.Single, float delayLoad = MinimumSeconds)
        {
            Time.timeScale = 1f;
            if (s_loadRoutine != null || string.IsNullOrEmpty(scene))
                return;
            if (scene == SceneName.CreativeMode && Data.DataHealth.Refuse("Entering a world"))
                return;
            if (SceneManager.GetActiveScene().name == scene)
            {
                Log.Warning("same scene -> use method reload");
                return;
            }
            var data = GameData.api;
            if (data != null)
                data.canShowBanner = false;
            var loader = api;
            if (loader != null)
                s_loadRoutine = loader.StartRoutine(loader.LoadRoutine(scene, loadMode, delayLoad));
            else
                SceneManager.LoadSceneAsync(scene, loadMode);
            GameFirebase.SendEventGame("load_scene_" + scene.ToLowerInvariant());
        }

        public static void ReloadScene()
        {
            var loader = api;
            if (loader == null)
                return;
            var name = SceneManager.GetActiveScene().name;
            s_loadRoutine = loader.StartRoutine(loader.LoadRoutine(name, LoadSceneMode.Single, MinimumSeconds));
        }

        private IEnumerator LoadRoutine(string scene, LoadSceneMode mode, float delayLoad)
        {
            yield return WaitFrame.EndOfFrame;
            multi_speed_load = 1f;
            PelgrinAdsManager.Instance?.HideAllBanner();
            SetProcessValue(0f);
            yield return WaitFrame.EndOfFrame;
            Resources.UnloadUnusedAssets();
            GameOptimize.ForceGarbageCollect();
            if (nativeLoading != null)
                nativeLoading.SetActive(true);
            if (popupLoading != null)
                popupLoading.SetActive(true);
            TakeOverFromBoot();
            var timer = 0f;
            var load = SceneManager.LoadSceneAsync(scene, mode);
            if (delayLoad < MinimumSeconds)
                delayLoad = MinimumSeconds;
            while (timer < delayLoad)
            {
                timer += Time.deltaTime * multi_speed_load;
                SetProcessValue(MathF.Min(timer / delayLoad, 1f));
                yield return WaitFrame.EndOfFrame;
            }
            while (!load.isDone)
                yield return WaitFrame.EndOfFrame;
            if (nativeLoading != null)
                nativeLoading.SetActive(false);
            if (popupLoading != null)
                popupLoading.SetActive(false);
            _barStart = 0f;
            s_loadRoutine = null;
            yield return null;
        }

        /// <summary>The running load finishes its minimum time twenty times faster.</summary>
        public void OnForceHideLoadingScene() => multi_speed_load = 20f;

        public void SetProcessValue(float process)
        {
            ProgressValue = process;
            ShownValue = _barStart + (1f - _barStart) * process;
            ProgressLabel = MathF.Round(ShownValue * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";
            ShowProgress();
        }

        /// <summary>
        /// The first launch enters its world while the boot bar still runs: one screen and one bar stay,
        /// this one, going on from where the boot bar stood (the boot finishes behind it).
        /// </summary>
        private void TakeOverFromBoot()
        {
            var boot = Vesk.SceneManage.LoadingScene.Showing;
            if (boot == null || popupLoading == null || !popupLoading.activeInHierarchy)
                return;
            _barStart = boot.BarValue;
            boot.HandOverScreen(background);
            SetProcessValue(ProgressValue);
        }

        public void ShowLoadingFast(bool show)
        {
            if (popupLoadingFast != null)
                popupLoadingFast.SetActive(show);
            is_show_loading = show;
        }

        /// <summary>Shows the break overlay; <paramref name="onShowDown"/> runs 2 s later in real time.</summary>
        public void ShowLoadingBreak(bool show, Action? onShowDown)
        {
            if (show)
            {
                if (popupLoadingBreak != null && popupLoadingBreak.activeSelf)
                    return;
                if (popupLoadingBreak != null)
                    popupLoadingBreak.SetActive(true);
                if (onShowDown != null)
                    StartRoutine(AfterRealSeconds(BreakSeconds, onShowDown));
            }
            else if (popupLoadingBreak != null)
            {
                popupLoadingBreak.SetActive(false);
            }
            is_show_loading = show;
        }

        private static IEnumerator AfterRealSeconds(float seconds, Action action)
        {
            yield return new WaitRealSeconds(seconds);
            action();
        }

        public bool IsLoading => is_show_loading;

        // The loading screen's widgets (bar, label, picture) follow these two.
        partial void PickBackground();
        partial void ShowProgress();
    }
}
