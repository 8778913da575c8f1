using Engine;

namespace Services.Ads;

/// <summary>
/// A loaded full-screen house ad (app-open, interstitial or rewarded): shown once, then spent.
/// Every notice comes from the network (a worker thread unless main-thread events were asked for).
/// </summary>
public abstract class HouseFullScreenAd
{
    private HouseAdView? _view;
    private bool _shown;
    private bool _destroyed;

    protected HouseFullScreenAd(HouseAdKind kind, string unitId)
    {
        this.kind = kind;
        adUnitId = unitId;
        creative = HouseCreatives.Next();
    }

    public HouseAdKind kind { get; }
    public string adUnitId { get; }
    public HouseCreative creative { get; }

    public event Action<HouseAdValue>? Paid;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<HouseAdError>? ShowFailed;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    public bool isShowing => _view is not null && !_view.isRemoved;

    /// <summary>The view on screen while the ad shows (tests and the keys use it).</summary>
    public HouseAdView? view => _view is not null && !_view.isRemoved ? _view : null;

    public string GetResponseInfo() => $"house network, creative '{creative.id}'";

    /// <summary>Drops the ad; a view on screen goes without a close notice.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _view?.Remove();
        _view = null;
    }

    protected void ShowWith(Action<HouseAdViewOptions>? style)
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => ShowWith(style));
            return;
        }
        var net = HouseAdNetwork.Instance;
        if (!CanShowAd())
        {
            net.Notify(() => ShowFailed?.Invoke(new HouseAdError(HouseAdError.ShowFailed, _destroyed ? "The ad was destroyed." : "The ad was already shown.")));
            return;
        }
        _shown = true;
        if (net.DrawShowFailure(kind) is { } failure)
        {
            net.Notify(() => ShowFailed?.Invoke(failure));
            return;
        }
        var tune = net.Settings.For(kind);
        var value = net.PaidValue(kind);
        var options = new HouseAdViewOptions
        {
            kind = kind,
            creative = creative,
            template = HouseAdViewOptions.LayoutFull,
            quitType = HouseAdViewOptions.QuitInter,
            closeAfterSeconds = tune.closeAfterSeconds,
            neverClose = tune.neverClose,
            theme = "dark",
        };
        options.onShown = () =>
        {
            net.Notify(() => Opened?.Invoke());
            net.Notify(() => Impression?.Invoke());
            net.Notify(() => Paid?.Invoke(value));
        };
        options.onClicked = () => net.Notify(() => Clicked?.Invoke());
        options.onClosed = () =>
        {
            _view = null;
            net.Notify(() => Closed?.Invoke());
        };
        style?.Invoke(options);
        _view = HouseAdPresenter.Show(options);
    }

    /// <summary>Loads an ad of a kind and hands it (or the error) to <paramref name="done"/> as a network notice.</summary>
    protected static void LoadAd<T>(HouseAdKind kind, string unitId, Func<T> make, Action<T?, HouseAdError?> done) where T : HouseFullScreenAd
    {
        ArgumentNullException.ThrowIfNull(done);
        HouseAdNetwork.Instance.RequestFill(kind, unitId, error => done(error is null ? make() : null, error));
    }
}

public sealed class HouseInterstitialAd : HouseFullScreenAd
{
    private HouseInterstitialAd(string unitId) : base(HouseAdKind.Interstitial, unitId) { }

    public static void Load(string unitId, Action<HouseInterstitialAd?, HouseAdError?> done) =>
        LoadAd(HouseAdKind.Interstitial, unitId, () => new HouseInterstitialAd(unitId), done);

    public void Show() => ShowWith(null);
}

public sealed class HouseAppOpenAd : HouseFullScreenAd
{
    private HouseAppOpenAd(string unitId) : base(HouseAdKind.AppOpen, unitId) { }

    public static void Load(string unitId, Action<HouseAppOpenAd?, HouseAdError?> done) =>
        LoadAd(HouseAdKind.AppOpen, unitId, () => new HouseAppOpenAd(unitId), done);

    public void Show() => ShowWith(o => o.theme = "light");
}

public sealed class HouseRewardedAd : HouseFullScreenAd
{
    private HouseRewardedAd(string unitId) : base(HouseAdKind.Rewarded, unitId) { }

    public static void Load(string unitId, Action<HouseRewardedAd?, HouseAdError?> done) =>
        LoadAd(HouseAdKind.Rewarded, unitId, () => new HouseRewardedAd(unitId), done);

    /// <summary>Shows the ad; <paramref name="onEarned"/> is a network notice once the countdown has run.</summary>
    public void Show(Action<HouseReward>? onEarned) => ShowWith(o =>
    {
        o.countdownText = "Reward in {0} s";
        o.countdownDoneText = "Reward earned";
        o.onCountdownDone = () => HouseAdNetwork.Instance.Notify(() => onEarned?.Invoke(new HouseReward("reward", 1)));
    });
}
