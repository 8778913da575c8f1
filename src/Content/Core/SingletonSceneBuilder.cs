using Engine;
using Pg58.Ads;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Tutorial;
using Vesk.Utils;

namespace Vesk.Content.Core;

/// <summary>
/// "SingletonScene": the objects that live for the whole run. The scene is one construction batch,
/// so every creation step (the tutorial manager's loads the player record) runs before any start.
/// </summary>
public static class SingletonSceneBuilder
{
    /// <summary>Environment variable that turns the designers' test build on ("1").</summary>
    public const string TestBuildVariable = "VESK_TEST_BUILD";

    /// <summary>The designers' test-build switch, as the global data carries it.</summary>
    public static bool TestBuild { get; set; } = Environment.GetEnvironmentVariable(TestBuildVariable) == "1";

    private static readonly List<(string name, Action<Scene> build)> s_parts = new();

    /// <summary>
    /// A whole-run object another content module owns (the effect registry, the loot service),
    /// built after the core's own in the same batch. A second part under a name replaces the first.
    /// </summary>
    public static void AddPart(string name, Action<Scene> build)
    {
        s_parts.RemoveAll(p => p.name == name);
        s_parts.Add((name, build));
    }

    public static void Build(Scene scene)
    {
        LayerItem.DefineLayers();
        Vesk.Content.Progression.TutorialContent.Attach(Add<TutorialManager>("TutorialManager"), withTutorials: !TestBuild);
        var audio = Add<GameAudio>("GameAudio");
        CoreData.AssignSounds(audio);
        Add<GameOptimize>("GameOptimize");
        var data = Add<GameData>("GameData");
        data.dataDefaultSO = CoreData.DefaultData;
        data.runtimePlayerCoin = CoreData.Counter(CoreData.CoinCounterAsset);
        data.runtimePlayerGem = CoreData.Counter(CoreData.GemCounterAsset);
        data.prefabMaleModel = CharacterTemplates.Male;
        data.prefabFemaleModel = CharacterTemplates.Female;
        data.creative_mode = TestBuild;
        CoreWorld.Configure(data);
        Add<GameSave>("GameSave");
        LoadingScreenBuilder.BuildSceneController();
        if (TestBuild)
            GameClock.ShiftFromEnvironment();
        ProgressionContent.Assign(Add<QuestManager>("QuestManager"));
        Add<PG58.Quest.OnlineTimeTracker>("OnlineTimeTracker");
        Add<GameFirebase>("GameFirebase");
        ConfigurePacing(Add<ActionAdsManager>("ActionAdsManager"));
        AddConsentAndDirectAds();
        AddOverlayPopupHost();
        foreach (var (name, build) in s_parts)
        {
            try { build(scene); }
            catch (Exception e) { Log.Error("SingletonScene part '" + name + "' failed: " + e); }
        }
    }

    /// <summary>The consent gatherer, the direct ad glue and the attribution glue.</summary>
    private static void AddConsentAndDirectAds()
    {
        Add<Tamsy.UMP>("UMP");
        Add<GameAds>("GameAds");
        Add<Pelgrin.GameAppsFlyer>("GameAppsFlyer");
    }

    /// <summary>Environment variable that shortens the forced-ad offer's period, in seconds (designers trying the offer).</summary>
    public const string OfferSecondsVariable = "VESK_AD_OFFER_SECONDS";

    /// <summary>The pacing's data: an offer every 120 s of play, 15 s between ads.</summary>
    private static void ConfigurePacing(ActionAdsManager pacing)
    {
        pacing._interAdForce = 120f;
        pacing.timeDelayEachAds = 15f;
        var text = Environment.GetEnvironmentVariable(OfferSecondsVariable);
        if (string.IsNullOrEmpty(text))
            return;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds >= 1f && seconds <= 3600f)
        {
            pacing._interAdForce = seconds;
            pacing.timeDelayEachAds = MathF.Min(pacing.timeDelayEachAds, seconds);
        }
        else
            Log.Warning(OfferSecondsVariable + " is not a number of seconds between 1 and 3600; the offer keeps its 120 s");
    }

    /// <summary>The whole-run host of the native-overlay popup, with a canvas of its own above the screens.</summary>
    private static void AddOverlayPopupHost()
    {
        var host = Add<Vesk.Popup.PopupOverlayView>("PopupOverlayView");
        var canvas = Engine.UI.UIFactory.CreateCanvas("OverlayPopupCanvas", 900);
        canvas.transform.SetParent(host.transform, false);
        host.container = Engine.UI.UIFactory.RectOf(canvas);
        host.popupTemplate = Templates.TryLoad("UI/PopupNativeOverlay", out var template) ? template : null;
    }

    private static T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();
}
