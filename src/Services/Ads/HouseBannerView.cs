/*
 * Shows one house banner at an edge, in a corner, in the centre or at a custom point of the
 * window. LoadAd asks the network for a fill and then stores a creative on the main thread. Redraw
 * turns that creative into a view, while Show, Hide and the SetPosition methods act on the view or
 * leave their state for the next Redraw. Destroy is final: loading, showing and redrawing return
 * at once afterwards.
 */
using Engine;

namespace Services.Ads;

public enum HouseBannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in layout points (scaled with the window height, 720 high = 1).</summary>
public readonly record struct HouseBannerSize(int width, int height)
{
    public static HouseBannerSize Standard => new(320, 50);
    public static HouseBannerSize Large => new(320, 100);
    public static HouseBannerSize Leaderboard => new(728, 90);
}

/// <summary>
/// One banner place: made once, loaded (and loaded again) with house creatives, shown or hidden;
/// a loaded banner is drawn at its position whenever it is shown. Notices come from the network.
/// </summary>
public sealed class HouseBannerView
{
    private HouseAdView? _view;
    private HouseCreative? _creative;
    /// <summary>
    /// Starts false, so a first load shows itself. A Hide before the load is remembered, and the
    /// view is then built hidden.
    /// </summary>
    private bool _hidden;
    private bool _destroyed;
    private HouseBannerPosition _position;
    /// <summary>
    /// Wins over _position while set; the SetPosition overload that takes an enum value clears it.
    /// </summary>
    private Vector2? _customPosition;

    public HouseBannerView(string unitId, HouseBannerSize size, HouseBannerPosition position)
    {
        adUnitId = unitId;
        this.size = size;
        _position = position;
    }

    public string adUnitId { get; }
    public HouseBannerSize size { get; }
    public bool isLoaded => _creative is not null && !_destroyed;
    public bool isVisible => _view is not null && _view.isVisible;
    public HouseAdView? view => _view;

    public event Action? Loaded;
    public event Action<HouseAdError>? LoadFailed;
    public event Action<HouseAdValue>? Paid;
    public event Action? Impression;
    public event Action? Clicked;

    /// <summary>Loads a (new) creative; a banner not hidden shows it once loaded.</summary>
    public void LoadAd()
    {
        if (_destroyed) return;
        var net = HouseAdNetwork.Instance;
        net.RequestFill(HouseAdKind.Banner, adUnitId, error =>
        {
            if (error is not null) { LoadFailed?.Invoke(error); return; }
            // The creative and the view change on the main thread. Loaded below does not wait for
            // this step, so isLoaded can still be false in its handlers.
            MainThread.Post(() =>
            {
                // Destroy may have run between the fill and this step; without the check a
                // destroyed banner would take a creative again.
                if (_destroyed) return;
                _creative = HouseCreatives.Next();
                Redraw();
            });
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (_destroyed) return;
        _hidden = false;
        Redraw();
    }

    public void Hide()
    {
        _hidden = true;
        _view?.Hide();
    }

    public void SetPosition(HouseBannerPosition position)
    {
        _position = position;
        _customPosition = null;
        // A view gets its rectangle when it is built, so a move needs a forced rebuild. With no
        // view yet, the stored position is read by the first build.
        if (_view is not null) Redraw(force: true);
    }

    /// <summary>Top-left corner in layout points from the window's top-left.</summary>
    public void SetPosition(int x, int y)
    {
        _customPosition = new Vector2(x, y);
        if (_view is not null) Redraw(force: true);
    }

    public void Destroy()
    {
        _destroyed = true;
        _creative = null;
        _view?.Remove();
        _view = null;
    }

    /// <summary>Where the banner is drawn, in window pixels from the top-left.</summary>
    public Rect ScreenRect()
    {
        // A window 1080 high gives 1.5, so a 320x50 banner covers 480x75 pixels; at 1920 wide,
        // Bottom puts it at (720, 1005). Windows under 360 high stay at 0.5.
        var scale = MathF.Max(0.5f, Screen.height / 720f);
        float w = size.width * scale, h = size.height * scale;
        float sw = Screen.width, sh = Screen.height;
        if (_customPosition is { } c) return new Rect(c.X * scale, c.Y * scale, w, h);
        return _position switch
        {
            HouseBannerPosition.Top => new Rect((sw - w) / 2, 0, w, h),
            HouseBannerPosition.Bottom => new Rect((sw - w) / 2, sh - h, w, h),
            HouseBannerPosition.TopLeft => new Rect(0, 0, w, h),
            HouseBannerPosition.TopRight => new Rect(sw - w, 0, w, h),
            HouseBannerPosition.BottomLeft => new Rect(0, sh - h, w, h),
            HouseBannerPosition.BottomRight => new Rect(sw - w, sh - h, w, h),
            _ => new Rect((sw - w) / 2, (sh - h) / 2, w, h),
        };
    }

    private void Redraw(bool force = false)
    {
        if (_destroyed || _creative is null) return;
        // A live view of the same creative is only shown again. Rebuilding it would replace the
        // view and take a new paid value for no visible change.
        if (_view is not null && !_view.isRemoved && _view.creative == _creative && !force)
        {
            if (!_hidden) _view.Show();
            return;
        }
        _view?.Remove();
        var net = HouseAdNetwork.Instance;
        var value = net.PaidValue(HouseAdKind.Banner);
        _view = HouseAdPresenter.Show(new HouseAdViewOptions
        {
            kind = HouseAdKind.Banner,
            creative = _creative,
            screenRect = ScreenRect(),
            template = HouseAdViewOptions.LayoutBanner,
            quitType = HouseAdViewOptions.QuitNone,
            onShown = () =>
            {
                net.Notify(() => Impression?.Invoke());
                net.Notify(() => Paid?.Invoke(value));
            },
            onClicked = () => net.Notify(() => Clicked?.Invoke()),
        });
        // A forced rebuild or a load while hidden still makes a view, so the hidden state has to
        // be put back.
        if (_hidden) _view.Hide();
    }
}
