using Engine;
using Engine.UI;

namespace Services.Ads;

/// <summary>One ad on screen (or hidden, kept for a later show), made by <see cref="HouseAdPresenter"/>.</summary>
public sealed class HouseAdView
{
    internal readonly GameObject root;
    internal GameObject? closeButton;
    internal GameObject? countdown;
    internal Text? countdownLabel;
    internal Text? rewardLabel;
    internal double countdownEnds;
    internal int shownSecondsLeft = -1;
    internal bool shownRaised;
    internal bool countdownDone;
    private bool _removed;

    internal HouseAdView(HouseAdViewOptions options, GameObject root, HouseCreative creative)
    {
        this.options = options;
        this.root = root;
        this.creative = creative;
    }

    public HouseAdViewOptions options { get; }
    public HouseCreative creative { get; }
    public bool isFullScreen => options.screenRect is null;
    public bool isVisible => !_removed && root && root.activeSelf;
    public bool isRemoved => _removed;
    /// <summary>The close button is on screen, so Esc or a click closes the ad.</summary>
    public bool isCloseShown => closeButton is not null && closeButton && closeButton.activeSelf;

    /// <summary>Seconds of real time until the close button shows; 0 once it shows or without a countdown.</summary>
    public double secondsToClose => countdownDone || !options.HasTimedClose ? 0 : Math.Max(0, countdownEnds - Time.realtimeSinceStartupAsDouble);

    public void Show()
    {
        if (_removed || root.activeSelf) return;
        root.SetActive(true);
        HouseAdPresenter.Instance.BringToFront(this);
    }

    public void Hide()
    {
        if (_removed) return;
        root.SetActive(false);
    }

    /// <summary>The player's close: only while the close button shows. Removes the ad and raises the close notice.</summary>
    public bool PressClose()
    {
        if (!isVisible || !isCloseShown) return false;
        Remove();
        options.onClosed?.Invoke();
        return true;
    }

    /// <summary>The player's press on the ad's call to action.</summary>
    public void Click()
    {
        if (!isVisible) return;
        options.onClicked?.Invoke();
    }

    /// <summary>Takes the ad off the screen for good, without a close notice.</summary>
    public void Remove()
    {
        if (_removed) return;
        _removed = true;
        HouseAdPresenter.Instance.Forget(this);
        if (root) EngineObject.Destroy(root);
    }
}
