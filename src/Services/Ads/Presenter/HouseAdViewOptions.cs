using Engine;

namespace Services.Ads;

/// <summary>How one ad is drawn: where, with which layout, close button and timings.</summary>
public sealed class HouseAdViewOptions
{
    /// <summary>Layouts: strips ("banner", "landscape_4") or whole cards (every other name).</summary>
    public const string LayoutBanner = "banner";
    public const string LayoutFull = "fullscreen";

    /// <summary>Close buttons: none, a small cross at once, or a cross after the countdown.</summary>
    public const string QuitNone = "none";
    public const string QuitNative = "native";
    public const string QuitInter = "inter";

    public HouseAdKind kind { get; set; } = HouseAdKind.Interstitial;
    /// <summary>Pixels from the window's top-left corner; empty for the whole window.</summary>
    public Rect? screenRect { get; set; }
    public string? template { get; set; } = LayoutFull;
    public string? quitType { get; set; } = QuitInter;
    /// <summary>Seconds of real time before the close button shows ("inter" types).</summary>
    public double closeAfterSeconds { get; set; } = 3;
    /// <summary>The close button never shows.</summary>
    public bool neverClose { get; set; }
    /// <summary>Pixels from the top and from the trailing (right) edge to the close button.</summary>
    public float paddingTop { get; set; } = 20;
    public float paddingEnd { get; set; } = 20;
    public float quitButtonScale { get; set; } = 1;
    /// <summary>Scale of the countdown cover shown where the close button will be.</summary>
    public float quitButtonCoverScale { get; set; } = 1;
    /// <summary>"light" or "dark".</summary>
    public string theme { get; set; } = "light";
    /// <summary>Text shown over the countdown, "{0}" the seconds left (a rewarded ad's "Reward in {0} s").</summary>
    public string? countdownText { get; set; }
    public string? countdownDoneText { get; set; }
    public HouseCreative? creative { get; set; }

    /// <summary>The first frame the ad is drawn.</summary>
    public Action? onShown { get; set; }
    public Action? onClicked { get; set; }
    /// <summary>The countdown ended (the close button shows; a rewarded ad's reward is earned).</summary>
    public Action? onCountdownDone { get; set; }
    /// <summary>The player closed it (not raised by <see cref="HouseAdView.Remove"/>).</summary>
    public Action? onClosed { get; set; }

    public bool IsStrip => template is LayoutBanner or "landscape_4";
    public bool HasTimedClose => quitType is not null && quitType.StartsWith(QuitInter, StringComparison.Ordinal);
}
