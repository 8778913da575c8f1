/*
 * Runs one native overlay ad through loading, showing, hiding, timed refresh and restyling. load
 * stores a creative and replaces an existing view, but the first view is built by show; both go
 * through Redraw, which hands the options to the presenter and wires its hooks to the callback.
 * _wantShown holds what the caller last asked for, so work that finishes later can follow it.
 * Calls that touch the view move to the main thread first, and timers check the state again when
 * they fire.
 */
using System.Globalization;
using Engine;

namespace Services.Ads;

/// <summary>
/// The desktop native-overlay plug-in: one overlay ad in a rectangle or over the whole window,
/// filled by the house network and drawn by the presenter. Made with the plug-in's sixteen values
/// in their order, driven by its ten methods, reporting through the six callbacks on the network's
/// notice thread. Quit types "inter*" count <c>timeClose</c> seconds before their close button shows;
/// "native" shows a close cross at once, "none" none. A refresh of zero or less means none.
/// </summary>
public sealed class HouseNativeOverlay
{
    private readonly IHouseNativeOverlayCallback _callback;
    private readonly string? _unitId;
    private long _refresh;
    /// <summary>
    /// Used for the view's rectangle as given, without the window-height scaling that
    /// HouseBannerView applies.
    /// </summary>
    private readonly float _x, _y, _width, _height;
    private readonly string? _template;
    private readonly string? _quitType;
    private readonly float _paddingStart, _paddingEnd, _paddingTop, _paddingBottom;
    private readonly bool _supportMedia;
    private readonly int _timeClose;
    private readonly bool _reloadOnClick;

    private float _quitScale = 1f;
    private float _quitCoverScale = 1f;
    private string _theme = "light";
    private bool _enforceMinViewTime;

    private HouseCreative? _creative;
    private HouseAdView? _view;
    /// <summary>
    /// The caller's last wish, which can differ from what is on screen, for example while a hide is
    /// being delayed.
    /// </summary>
    private bool _wantShown;
    private bool _loading;
    private bool _destroyed;
    private bool _paused;
    /// <summary>
    /// Number of the newest refresh timer. Timers are not cancelled; one whose captured number no
    /// longer matches does nothing.
    /// </summary>
    private int _refreshGeneration;
    /// <summary>
    /// Realtime seconds when the view was last built or shown again; hide measures the minimum view
    /// time from it.
    /// </summary>
    private double _shownAt;

    /// <summary>Shortest time on screen before a hide is honoured, when enforced.</summary>
    public const double MinViewSeconds = 1.0;

    public HouseNativeOverlay(IHouseNativeOverlayCallback callback, string? unitID, long refresh, float x, float y,
        float width, float height, string? template, string? quitType, float paddingStart, float paddingEnd,
        float paddingTop, float paddingBottom, bool supportMedia, int timeClose, bool reloadOnClick)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
        _unitId = unitID;
        _refresh = refresh;
        _x = x;
        _y = y;
        _width = width;
        _height = height;
        _template = template;
        _quitType = quitType;
        _paddingStart = paddingStart;
        _paddingEnd = paddingEnd;
        _paddingTop = paddingTop;
        _paddingBottom = paddingBottom;
        _supportMedia = supportMedia;
        _timeClose = timeClose;
        _reloadOnClick = reloadOnClick;
    }

    public bool isLoaded => _creative is not null && !_destroyed;
    public bool isDestroyed => _destroyed;
    public HouseAdView? view => _view is not null && !_view.isRemoved ? _view : null;
    public long refreshSeconds => _refresh;
    /// <summary>
    /// Decided by the quit type alone; neither the template nor the rectangle has a say.
    /// </summary>
    public bool isFullScreen => IsTimedQuit(_quitType);
    public string? unitId => _unitId;
    public string? template => _template;
    public string? quitType => _quitType;
    public Rect rect => new(_x, _y, _width, _height);
    /// <summary>Start, end, top, bottom: the plug-in's order.</summary>
    public (float start, float end, float top, float bottom) paddings => (_paddingStart, _paddingEnd, _paddingTop, _paddingBottom);
    public bool supportMedia => _supportMedia;
    public int timeClose => _timeClose;
    public bool reloadOnClick => _reloadOnClick;

    private static bool IsTimedQuit(string? quit) => quit is not null && quit.StartsWith(HouseAdViewOptions.QuitInter, StringComparison.Ordinal);

    // ---- the ten methods ----

    public void load()
    {
        // One request at a time: a call during a running load is dropped, not queued, and the flag
        // falls when the answer comes, with or without an error.
        if (_destroyed || _loading)
            return;
        _loading = true;
        // Several ids joined by '_' (a two-ad unit): the first one listed with the network serves.
        HouseAdNetwork.Instance.RequestFill(HouseAdKind.Native, ServingId(), error =>
        {
            _loading = false;
            if (_destroyed)
                return;
            if (error is not null)
            {
                _callback.onLoadFailed(error);
                return;
            }
            MainThread.Post(() =>
            {
                if (_destroyed)
                    return;
                _creative = HouseCreatives.Next();
                // Only an existing view is swapped here. Without one the creative waits for show,
                // so loading ahead draws nothing.
                if (_view is not null)
                    Redraw();
                // The period counts from the moment the new creative is in place, and any older
                // timer becomes stale.
                ScheduleRefresh();
            });
            _callback.onLoadSucceed();
        });
    }

    public void show()
    {
        if (!OnMain(show) || _destroyed)
            return;
        _wantShown = true;
        Redraw();
    }

    public void hide()
    {
        if (!OnMain(hide) || _destroyed)
            return;
        _wantShown = false;
        if (_view is null)
            return;
        // With enforcement on, a hide 0.3 s after showing leaves 0.7 s, and the view goes after
        // that delay. From 1 s on the result is zero or less and the hide is immediate.
        var early = MinViewSeconds - (Time.realtimeSinceStartupAsDouble - _shownAt);
        if (_enforceMinViewTime && early > 0)
        {
            HouseAdNetwork.Instance.Schedule(early, () => MainThread.Post(() =>
            {
                // A show during the delay sets _wantShown again, and this late hide then does
                // nothing.
                if (!_wantShown)
                    _view?.Hide();
            }));
            return;
        }
        _view.Hide();
    }

    public void destroy()
    {
        if (!OnMain(destroy))
            return;
        _destroyed = true;
        _creative = null;
        _view?.Remove();
        _view = null;
    }

    public void onApplicationPause(bool pauseStatus)
    {
        if (!OnMain(() => onApplicationPause(pauseStatus)))
            return;
        _paused = pauseStatus;
        // Pausing leaves the pending timer alone, and it ends without a load if it fires while
        // paused. Resuming starts a whole new period.
        if (!pauseStatus)
            ScheduleRefresh();
    }

    public void setQuitButtonScale(float scale)
    {
        _quitScale = scale;
        Restyle();
    }

    public void setQuitButtonCoverScale(float scale)
    {
        _quitCoverScale = scale;
        Restyle();
    }

    public void setBannerTheme(string theme)
    {
        // Only the exact text "dark" gives the dark theme; other values fall back to light.
        _theme = theme == "dark" ? "dark" : "light";
        Restyle();
    }

    public void setRefreshTime(long seconds)
    {
        _refresh = seconds;
        ScheduleRefresh();
    }

    public void setEnforceMinViewTimeBeforeHide(bool enable) => _enforceMinViewTime = enable;

    // ---- drawing ----

    private string? ServingId()
    {
        if (string.IsNullOrEmpty(_unitId) || !_unitId.Contains('_'))
            return _unitId;
        var settings = HouseAdNetwork.Instance.Settings;
        // The whole id is tried before it is split, so a listed id that itself contains '_' is
        // kept. Otherwise, for "a_b" with only "b" listed, "b" serves; with no part listed, the
        // whole id goes to the network.
        if (settings.KindOf(_unitId) is not null)
            return _unitId;
        foreach (var part in _unitId.Split('_'))
            if (settings.KindOf(part) is not null)
                return part;
        return _unitId;
    }

    private void Restyle()
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(Restyle);
            return;
        }
        // Style values are read when a view is built, so a live view is rebuilt. Without one the
        // new values wait in their fields.
        if (_view is not null && !_view.isRemoved)
            Redraw(force: true);
    }

    private void Redraw(bool force = false)
    {
        if (_destroyed || _creative is null)
            return;
        if (_view is not null && !_view.isRemoved && _view.creative == _creative && !force)
        {
            // _shownAt moves only when a hidden view reappears; repeated show calls on a visible
            // view do not extend the minimum view time.
            if (_wantShown && !_view.isVisible)
            {
                _view.Show();
                _shownAt = Time.realtimeSinceStartupAsDouble;
            }
            return;
        }
        // Read before the old view is removed, so a rebuild carries the countdown on. With
        // _timeClose 5 and secondsToClose at 2, the new view starts from 2, not 5.
        var wasCounting = _view is not null && !_view.isRemoved ? _view.secondsToClose : (double?)null;
        _view?.Remove();
        _view = null;
        // A new creative for a hidden overlay drops the old view and waits for show. A forced
        // restyle goes on and hides the new view at the end.
        if (!_wantShown && !force)
            return;
        var net = HouseAdNetwork.Instance;
        var tune = net.Settings.For(HouseAdKind.Native);
        var value = net.PaidValue(HouseAdKind.Native);
        var full = isFullScreen;
        var options = new HouseAdViewOptions
        {
            kind = HouseAdKind.Native,
            creative = _creative,
            // A timed quit means a full-screen overlay: it takes the whole window and the keys.
            screenRect = full ? null : new Rect(_x, _y, _width, _height),
            template = TemplateLayout(_template, full),
            quitType = QuitLayout(_quitType),
            closeAfterSeconds = wasCounting ?? Math.Max(0, _timeClose),
            neverClose = full && tune.neverClose,
            paddingTop = _paddingTop,
            paddingEnd = _paddingEnd,
            quitButtonScale = _quitScale,
            quitButtonCoverScale = _quitCoverScale,
            theme = _theme,
            countdownText = full ? "Close in {0} s" : null,
        };
        options.onShown = () =>
        {
            net.Notify(_callback.onImpression);
            var paid = new HouseNativeAdValue(value);
            net.Notify(() => _callback.onAdPaid(paid));
        };
        options.onClicked = OnClicked;
        // Clearing both fields keeps a closed overlay closed: a later load finds no view to
        // redraw, and only show brings it back.
        options.onClosed = () =>
        {
            _view = null;
            _wantShown = false;
            net.Notify(_callback.onClosed);
        };
        _view = HouseAdPresenter.Show(options);
        _shownAt = Time.realtimeSinceStartupAsDouble;
        if (!_wantShown)
            _view.Hide();
    }

    private void OnClicked()
    {
        HouseAdNetwork.Instance.Notify(_callback.onClicked);
        if (_reloadOnClick)
            load();
    }

    /// <summary>
    /// A null or empty name becomes the full layout; other names pass through unchanged.
    /// </summary>
    private static string TemplateLayout(string? template, bool full)
    {
        if (!full && template is "banner" or "landscape_4")
            return template;
        return string.IsNullOrEmpty(template) ? HouseAdViewOptions.LayoutFull : template;
    }

    /// <summary>
    /// Timed types are passed on whole, with whatever follows the prefix. Matching is
    /// case-sensitive, and unknown names give no close button.
    /// </summary>
    private static string QuitLayout(string? quit) => quit switch
    {
        null or "" or "none" => HouseAdViewOptions.QuitNone,
        "native" => HouseAdViewOptions.QuitNative,
        _ => IsTimedQuit(quit) ? quit : HouseAdViewOptions.QuitNone,
    };

    /// <summary>Banners with a refresh period load a fresh creative every period while on screen.</summary>
    private void ScheduleRefresh()
    {
        // Raised before the checks, so a call made while paused or with refresh turned off also
        // retires the pending timer. If 30 s becomes 60 s after 10 s, the timer due at 30 s does
        // nothing and the new one fires at 70 s.
        var generation = ++_refreshGeneration;
        if (_destroyed || _paused || _refresh <= 0 || isFullScreen)
            return;
        HouseAdNetwork.Instance.Schedule(_refresh, () => MainThread.Post(() =>
        {
            if (generation != _refreshGeneration || _destroyed || _paused)
                return;
            // A hidden or missing view costs no request; the timer just starts another period.
            // After a load, the success step schedules the next one.
            if (_view is not null && _view.isVisible)
                load();
            else
                ScheduleRefresh();
        }));
    }

    /// <summary>
    /// Returns true on the main thread. Elsewhere it queues the same call and returns false, and
    /// the caller must then return at once, or the work would run twice.
    /// </summary>
    private static bool OnMain(Action again)
    {
        if (MainThread.IsMainThread)
            return true;
        MainThread.Post(again);
        return false;
    }

    /// <summary>
    /// The invariant culture keeps the text the same on every machine, for example "native overlay
    /// 320x50 at (0, 670)".
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "native overlay {0:F0}x{1:F0} at ({2:F0}, {3:F0})", _width, _height, _x, _y);
}
