using Engine;
using Engine.UI;

namespace Services.Ads;

/// <summary>
/// Draws the house ads above every screen: one overlay canvas of its own, kept across scenes,
/// holding each ad's view. Countdowns run in real time, so they move while an ad holds the game
/// at time scale 0. Keys (<see cref="ServiceKeys"/>) answer the topmost full-screen ad: Enter presses
/// its call to action, Esc closes it once its close button shows.
/// </summary>
public sealed partial class HouseAdPresenter : Behaviour
{
    public const int SortingOrder = 32000;

    private static HouseAdPresenter? s_instance;
    private readonly List<HouseAdView> _views = new();
    private Canvas _canvas = null!;

    /// <summary>The presenter of the running engine, made on first use.</summary>
    public static HouseAdPresenter Instance
    {
        get
        {
            if (s_instance is not null && s_instance) return s_instance;
            var go = new GameObject("HouseAdPresenter", typeof(RectTransform));
            DontDestroyOnLoad(go);
            s_instance = go.AddComponent<HouseAdPresenter>();
            return s_instance;
        }
    }

    /// <summary>The presenter when one exists (no object is made).</summary>
    public static HouseAdPresenter? Current => s_instance is not null && s_instance ? s_instance : null;

    public IReadOnlyList<HouseAdView> Views => _views;

    /// <summary>The topmost visible full-screen ad, if any.</summary>
    public HouseAdView? TopFullScreen
    {
        get
        {
            for (var i = _views.Count - 1; i >= 0; i--)
                if (_views[i].isFullScreen && _views[i].isVisible) return _views[i];
            return null;
        }
    }

    protected override void Awake()
    {
        _canvas = gameObject.AddComponent<Canvas>();
        _canvas.sortingOrder = SortingOrder;
        ServiceKeys.Ensure();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Puts an ad on screen now; its first drawn frame raises <see cref="HouseAdViewOptions.onShown"/>.</summary>
    public static HouseAdView Show(HouseAdViewOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var p = Instance;
        var creative = options.creative ?? HouseCreatives.Next();
        var view = p.Build(options, creative);
        p._views.Add(view);
        view.countdownEnds = Time.realtimeSinceStartupAsDouble + Math.Max(0, options.closeAfterSeconds);
        return view;
    }

    internal void BringToFront(HouseAdView view)
    {
        if (_views.Remove(view)) _views.Add(view);
        view.root.transform.SetAsLastSibling();
    }

    internal void Forget(HouseAdView view) => _views.Remove(view);

    protected override void Update()
    {
        if (_views.Count == 0) return;
        var now = Time.realtimeSinceStartupAsDouble;
        for (var i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if (!v.isVisible) continue;
            UpdateView(v, now);
            if (v.isRemoved) i--;
        }
    }

    private static int s_keyFrame = -1;

    /// <summary>The services took this frame's Esc or Enter (<see cref="ServiceKeys"/>).</summary>
    internal static void NoteKeysTaken() => s_keyFrame = Time.frameCount;

    /// <summary>
    /// A full-screen ad or the consent dialog covers the game, or took this frame's Esc or Enter: the game's own key
    /// handling leaves them alone (an Esc that closes an ad must not open the settings too).
    /// </summary>
    public static bool TakesKeys => Current?.TopFullScreen is not null || Consent.ConsentDialog.Current is not null || s_keyFrame == Time.frameCount;

    private static void UpdateView(HouseAdView v, double now)
    {
        if (!v.isVisible) return;
        if (!v.shownRaised)
        {
            v.shownRaised = true;
            v.options.onShown?.Invoke();
            if (v.isRemoved) return;
        }
        if (v.countdownDone || !v.options.HasTimedClose) return;
        var left = v.countdownEnds - now;
        if (left <= 1e-6)
        {
            v.countdownDone = true;
            if (v.countdown is not null) v.countdown.SetActive(false);
            if (v.closeButton is not null && !v.options.neverClose) v.closeButton.SetActive(true);
            if (v.rewardLabel is not null) v.rewardLabel.text = v.options.countdownDoneText ?? "";
            v.options.onCountdownDone?.Invoke();
            return;
        }
        var secs = (int)Math.Ceiling(left);
        if (secs == v.shownSecondsLeft) return;
        v.shownSecondsLeft = secs;
        if (v.countdownLabel is not null) v.countdownLabel.text = SecondsText(secs);
        if (v.rewardLabel is not null && v.options.countdownText is not null)
            v.rewardLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, v.options.countdownText, secs);
    }

    private static readonly string[] s_seconds = Enumerable.Range(0, 61).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string SecondsText(int s) => s >= 0 && s < s_seconds.Length ? s_seconds[s] : s.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
