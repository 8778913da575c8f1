using Engine;
using Engine.UI;
using Pelgrin.AdText;
using PGKit.Ads.Main;
using Services.Ads;

namespace Vesk.Content.Core;

/// <summary>
/// The ad kit's objects of the boot scene: the front with its ad-unit table and banner anchor, and
/// the loading gate with its panel. Unit ids are names of the house network's settings.
/// </summary>
public static class AdKitContent
{
    /// <summary>The full-screen native unit every interstitial and rewarded ad of the game uses.</summary>
    public const string FullScreenUnit = "house.native.full";
    public const string BannerUnit = "house.native.banner";

    /// <summary>Size of the banner strip at the top centre, in reference pixels (1920×1080).</summary>
    public static readonly Vector2 BannerSize = new(728f, 90f);

    public static AdsScriptableObj Table() => new()
    {
        use_test_ad = false,
        AdUnitConfigs =
        {
            new AdUnitConfig
            {
                ad_type = AD_TYPE.OPEN_AD_NATIVE,
                ad_id_android = FullScreenUnit,
                preload_ad = true,
                reload_on_fail = true,
                time_close_native = 3,
            },
            new AdUnitConfig
            {
                ad_type = AD_TYPE.BANNER_NATIVE,
                ad_id_android = BannerUnit,
                reload_on_fail = true,
            },
        },
    };

    public static PelgrinAdsManager BuildFront()
    {
        var go = new GameObject("PelgrinAdsManager");
        var front = go.AddComponent<PelgrinAdsManager>();
        front.adsData = Table();
        var canvas = UIFactory.CreateCanvas("AdAnchors", -100);
        canvas.transform.SetParent(go.transform, false);
        var strip = UIFactory.CreateUIObject("BannerNative", canvas.transform);
        front._rectBannerNative = UIFactory.Place(UIFactory.RectOf(strip), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, BannerSize);

        // The anchors registry; its blocker sits above the house ads over the banner strip.
        var registry = canvas.gameObject.AddComponent<Vesk.Ads.Helper.NativeAdsRegisterController>();
        var blockCanvas = UIFactory.CreateCanvas("NativeAdClickBlock", HouseAdPresenter.SortingOrder + 1);
        blockCanvas.transform.SetParent(go.transform, false);
        var blocker = UIFactory.CreateImage(blockCanvas.transform, "Blocker", null, new Color(0f, 0f, 0f, 0f));
        blocker.raycastTarget = true;
        UIFactory.Place(UIFactory.RectOf(blocker), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, BannerSize);
        registry.blockClickNative = blocker.gameObject;
        return front;
    }

    /// <summary>The gate and its loading panel: below the house ads, above every screen; watchdog on.</summary>
    public static AdLoadingGate BuildGate()
    {
        var go = new GameObject("AdLoadingGate");
        var canvas = UIFactory.CreateCanvas("AdLoadingCanvas", HouseAdPresenter.SortingOrder - 10);
        canvas.transform.SetParent(go.transform, false);
        var panel = CoreUi.Backdrop(canvas.transform, "LoadingPanel", null, new Color(0f, 0f, 0f, 0.6f));
        panel.raycastTarget = true;
        var card = UIFactory.CreatePanel(panel.transform, "Card", UITheme.Panel);
        CoreUi.Place(card, CoreUi.Center, Vector2.Zero, new Vector2(460f, 140f));
        var label = CoreUi.Title(card.transform, "Label", "Loading ad", UITheme.FontSizeTitle);
        UIFactory.Stretch(CoreUi.Rect(label));
        var dots = label.gameObject.AddComponent<LoadingDotsText>();
        dots.txtLoading = label;
        // While the panel is up the banner must not take clicks.
        panel.gameObject.AddComponent<Vesk.Helper.DisableNativeColider>();
        panel.gameObject.SetActive(false);
        // Added after the panel exists, so its creation step finds it.
        var gate = go.AddComponent<AdLoadingGate>();
        gate.loadingPanel = panel.gameObject;
        gate._useWatchdog = true;
        EngineObject.DontDestroyOnLoad(go);
        return gate;
    }
}
