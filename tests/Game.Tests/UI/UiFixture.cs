using Engine;
using Engine.UI;
using PGKit.Ads;
using PGKit.Ads.Main;
using PGKit.Ads.Pelgrin;
using Vesk.Controller;
using Vesk.Tests.Core;
using Vesk.UI;

namespace Vesk.Tests.UI;

/// <summary>A banner unit that counts what the manager asks of it.</summary>
internal sealed class CountingBanner : IAdsBanner
{
    public int Shows, Hides;
    private bool _showed;
    public event Action OnShowed = static () => { };
    public event Action OnHidden = static () => { };
    public event Action OnLoadFailed = static () => { };
    public event Action OnLoadSucceed = static () => { };
    public bool IsShowed() => _showed;
    public void Show() { Shows++; _showed = true; OnShowed(); }
    public void Hide() { Hides++; _showed = false; OnHidden(); }
    public void Load() => OnLoadSucceed();
    public bool IsReady() => true;
    public void SetRefreshTime(long seconds) { }
    public void SetBannerTheme(string theme) { }
    internal void Unused() => OnLoadFailed();
}

/// <summary>
/// A clean engine with a headless host, a canvas with the popup manager and its four layers, global
/// data and the ad kit with a counting banner.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public readonly CoreTestEnv Env = new();
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly PopupView Popups;
    public readonly GameData Data;
    public readonly CountingBanner Banner = new();
    public readonly PelgrinAdsManager Kit;

    public UiFixture()
    {
        Host = new HeadlessHost(1920, 1080, reset: false);
        UISystem.EnsureRegistered();
        PlayerData.LoadLast();
        Data = new GameObject("data").AddComponent<GameData>();
        Data.dataDefaultSO = new Data.DataDefaultSO();
        Kit = new GameObject("ads").AddComponent<PelgrinAdsManager>();
        Kit.RegisterUnit(AD_TYPE.BANNER_NATIVE, new PelgrinAdsBanner(Banner, 1f));
        Canvas = UIFactory.CreateCanvas("canvas");
        Popups = Content.UI.PopupLayers.Build(Canvas.transform);
        Host.Step();
    }

    /// <summary>Registers a template holding one popup of type <typeparamref name="T"/> with the given flags.</summary>
    public static void Register<T>(string path, int layer = 0, bool menu = true, bool action = true, bool touch = true, bool banner = true, Action<T>? extra = null)
        where T : UIPopup, new() =>
        Templates.Register(path, go =>
        {
            UIFactory.RectOf(go);
            var popup = go.AddComponent<T>();
            popup.layerPopup = layer;
            popup.block_btn_menu = menu;
            popup.block_btn_action = action;
            popup.block_touch_screen = touch;
            popup.hide_banner_on_show = banner;
            extra?.Invoke(popup);
        });

    public void Dispose()
    {
        EngineRuntime.Reset();
        Env.Dispose();
    }
}
