using System.Collections;
using Engine;
using Engine.UI;
using Services.Ads;
using Services.Consent;
using Vesk.Tutorial;

namespace Vesk.Content.Core;

/// <summary>
/// The screens a fresh data folder puts over the game (the privacy question, a full-screen
/// promotion, a tutorial step), answered for a test-build stage as a player would answer them:
/// the question's "Save choices" clicked through the scripted input, a promotion over the game
/// (full-screen, or a native one with a countdown) closed by its cross once it shows, the tutorial
/// skipped. A stage is about its own subject, and these
/// screens come and go at moments of their own; the watcher lives for the whole run.
/// </summary>
public sealed class FirstLaunchScreens : Behaviour
{
    private static FirstLaunchScreens? s_instance;
    private int _busyUntilFrame;

    /// <summary>Starts the watcher (once) and the scripted input it answers with.</summary>
    public static void Ensure()
    {
        ScriptedInput.Use();
        if (s_instance != null) return;
        var go = new GameObject("FirstLaunchScreens");
        DontDestroyOnLoad(go);
        s_instance = go.AddComponent<FirstLaunchScreens>();
    }

    /// <summary>
    /// True while one of the screens is up, or a promotion has been asked for and is still loading
    /// (it shows a moment later), or one was answered a moment ago and may not be gone yet.
    /// </summary>
    public static bool Showing =>
        ConsentDialog.Current != null || BlockingAd() != null || TutorialManager.CoversScreen
        || PGKit.Ads.Main.PelgrinAdsManager.Instance is { IsAdBusy: true }
        || (s_instance != null && Time.frameCount <= s_instance._busyUntilFrame);

    /// <summary>
    /// Until the world's opening promotion has had its moment (unless <paramref name="openingAd"/> is
    /// false: a stage only passing through the world) and no screen has shown for a second of game
    /// time and a few frames (a tutorial may come a moment after the world is in).
    /// </summary>
    public static IEnumerator UntilClear(float quietSeconds = 1f, bool openingAd = true)
    {
        float quiet = 0f;
        int frames = 0;
        bool OpeningAdPending() => openingAd && Vesk.Creative.CreativeModeController.Get is { worldLoadDone: true, openingAdAsked: false };
        float waited = 0f;
        bool told = false;
        for (; waited < 120f && (quiet < quietSeconds || frames < 10 || OpeningAdPending()); waited += Time.unscaledDeltaTime)
        {
            // Quiet counts from the promotion's request on: it loads, and shows a moment after it.
            if (Showing || OpeningAdPending()) { quiet = 0f; frames = 0; }
            else { quiet += Time.deltaTime; frames++; }
            // A wait this long is a screen or a pause that does not end: say which, once.
            if (!told && waited > 20f)
            {
                told = true;
                Log.Info("[FirstLaunchScreens] not clear after 20 s: " + State(OpeningAdPending(), quiet));
            }
            yield return null;
        }
        if (waited >= 120f) Log.Info("[FirstLaunchScreens] gave up after 120 s: " + State(OpeningAdPending(), quiet));
    }

    private static string State(bool openingAdPending, float quiet) =>
        $"consent {ConsentDialog.Current != null}, promotion {(BlockingAd() is { } view ? view.options.kind + (view.isCloseShown ? " (cross shown)" : $" ({view.secondsToClose:0.0} s to its cross)") : "none")}, tutorial {TutorialManager.CoversScreen}, "
        + $"ad busy {PGKit.Ads.Main.PelgrinAdsManager.Instance?.IsAdBusy}, just answered {s_instance != null && Time.frameCount <= s_instance._busyUntilFrame}, "
        + $"opening ad pending {openingAdPending}, quiet {quiet:0.00} s, time scale {Time.timeScale}, scene {SceneManager.GetActiveScene().name}";

    protected override void Update()
    {
        if (Time.frameCount <= _busyUntilFrame) return;
        if (ConsentDialog.Current is { } consent)
        {
            var save = consent.GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == "Save");
            if (save != null && ScreenCentre(save.transform as RectTransform) is { } at)
            {
                ScriptedInput.PointAt(at);
                ScriptedInput.Click();
                _busyUntilFrame = Time.frameCount + 5;
            }
            return;
        }
        var ad = BlockingAd();
        if (ad != null)
        {
            // The cross's own press, once the countdown has shown it.
            if (ad.PressClose()) _busyUntilFrame = Time.frameCount + 5;
            return;
        }
        if (TutorialManager.CoversScreen)
        {
            // The step's own skip, as its "skip" button does.
            TutorialManager.Instance?.SkipTutorial();
            _busyUntilFrame = Time.frameCount + 5;
        }
    }

    /// <summary>The topmost promotion that stands over the game and waits for its cross (banners are left alone).</summary>
    private static HouseAdView? BlockingAd()
    {
        var views = HouseAdPresenter.Current?.Views;
        if (views == null) return null;
        for (var i = views.Count - 1; i >= 0; i--)
            if (views[i].isVisible && (views[i].isFullScreen || views[i].options.HasTimedClose)) return views[i];
        return null;
    }

    private static Vector2? ScreenCentre(RectTransform? rect)
    {
        if (rect == null) return null;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
