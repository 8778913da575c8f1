/*
 * Builds the consent dialog in code and reports its result through one callback. HouseConsent
 * calls Open with the stored answer, and ServiceKeys passes Enter and Esc to OnKeys while Current
 * is set. Buttons and keys all end in Finish, which gives up the static reference, destroys the
 * canvas object and hands back the choices, or null when the dialog closed without an answer. Only
 * one dialog is open at a time, held in s_open.
 */
using Engine;
using Engine.UI;

namespace Services.Consent;

/// <summary>The consent dialog's words; content sets them, these stand until it does.</summary>
public sealed class ConsentTexts
{
    public string title { get; set; } = "Your privacy";
    public string body { get; set; } = "We show our own promotions and keep simple play statistics on this computer. Choose what you allow.";
    public string personalisedAds { get; set; } = "Personalised ads";
    public string analyticsStorage { get; set; } = "Play statistics";
    public string acceptAll { get; set; } = "Accept all";
    public string saveChoices { get; set; } = "Save choices";
    public string privacyTitle { get; set; } = "Privacy options";

    /// <summary>
    /// Open reads this while building, so a replacement shows in the next dialog and not in one
    /// already on screen.
    /// </summary>
    public static ConsentTexts Current { get; set; } = new();
}

/// <summary>
/// The consent form as an in-window dialog above every screen: two switches (personalised ads,
/// play statistics) and two buttons. Enter presses the primary button ("Accept all" for a first
/// answer, "Save choices" in the privacy options); Esc closes the privacy options unchanged.
/// </summary>
public sealed class ConsentDialog : Behaviour
{
    public const int SortingOrder = 32500;

    private static ConsentDialog? s_open;
    /// <summary>
    /// Set by Open and cleared by Finish, so the caller hears back at most once.
    /// </summary>
    private Action<ConsentChoices?>? _answer;
    private bool _privacyOptions;
    /// <summary>
    /// Filled in by Open after the component is added; SaveChoices reads both switches and must not
    /// run before that.
    /// </summary>
    private Toggle _ads = null!, _analytics = null!;
    private Button _primary = null!, _secondary = null!;

    /// <summary>The dialog on screen, if one is.</summary>
    public static ConsentDialog? Current => s_open is not null && s_open ? s_open : null;

    public bool isPrivacyOptions => _privacyOptions;
    public Toggle personalisedAdsToggle => _ads;
    public Toggle analyticsToggle => _analytics;

    /// <summary>
    /// Takes the stored answer, or null when there is none, and calls answer later from Finish, not
    /// before returning.
    /// </summary>
    internal static void Open(bool privacyOptions, ConsentChoices? stored, Action<ConsentChoices?> answer)
    {
        // A dialog still open is ended first, so its caller gets null instead of waiting for an
        // answer that can no longer come.
        Current?.Finish(null);
        var texts = ConsentTexts.Current;
        var canvas = UIFactory.CreateCanvas("ConsentDialog", SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        // The key system is what calls OnKeys; without it Enter and Esc would do nothing here.
        ServiceKeys.Ensure();
        var d = canvas.gameObject.AddComponent<ConsentDialog>();
        d._answer = answer;
        d._privacyOptions = privacyOptions;
        s_open = d;

        var dim = UIFactory.CreateImage(canvas.transform, "Dim", null, new Color(0, 0, 0, 0.7f));
        // The dim covers the whole canvas and takes raycasts, so clicks beside the panel do not
        // reach the screens behind it.
        dim.raycastTarget = true;
        UIFactory.Stretch(UIFactory.RectOf(dim));
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel");
        UIFactory.Place(UIFactory.RectOf(panel), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 560));

        var title = UIFactory.CreateText(panel.transform, "Title", privacyOptions ? texts.privacyTitle : texts.title, UITheme.FontSizeTitle, null, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        UIFactory.Place(UIFactory.RectOf(title), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(780, 56));
        var body = UIFactory.CreateText(panel.transform, "Body", texts.body, UITheme.FontSizeBody, UITheme.TextSecondary, TextAnchor.UpperLeft);
        UIFactory.Place(UIFactory.RectOf(body), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(760, 130));

        // Without a stored answer both switches start off, so saving untouched switches allows
        // nothing. In the privacy options they start as last stored.
        d._ads = Row(panel.transform, "PersonalisedAds", texts.personalisedAds, stored?.personalisedAds ?? false, -250);
        d._analytics = Row(panel.transform, "AnalyticsStorage", texts.analyticsStorage, stored?.analyticsStorage ?? false, -330);

        // The accent button here must agree with OnKeys, which picks the Enter action from
        // _privacyOptions and not from _primary.
        if (privacyOptions)
        {
            d._primary = UIFactory.CreateButton(panel.transform, "Save", texts.saveChoices, UITheme.Accent, d.SaveChoices);
            d._secondary = UIFactory.CreateButton(panel.transform, "AcceptAll", texts.acceptAll, UITheme.PanelRaised, d.AcceptAll);
        }
        else
        {
            d._primary = UIFactory.CreateButton(panel.transform, "AcceptAll", texts.acceptAll, UITheme.Accent, d.AcceptAll);
            d._secondary = UIFactory.CreateButton(panel.transform, "Save", texts.saveChoices, UITheme.PanelRaised, d.SaveChoices);
        }
        // The primary button sits on the right in both forms. Centres at 170 and -170 with a width
        // of 300 leave a gap of 40 between the two.
        UIFactory.Place(UIFactory.RectOf(d._primary), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(170, 40), new Vector2(300, 72));
        UIFactory.Place(UIFactory.RectOf(d._secondary), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-170, 40), new Vector2(300, 72));
    }

    /// <summary>
    /// Places a label and its switch at the same y, measured from the panel's top. The label is
    /// centred at -90 and 580 wide, so it ends at 200; the switch, 84 wide at 300, begins at 258.
    /// Longer labels have to fit that width.
    /// </summary>
    private static Toggle Row(Transform parent, string name, string label, bool on, float y)
    {
        var text = UIFactory.CreateText(parent, name + "Label", label, UITheme.FontSizeBody);
        UIFactory.Place(UIFactory.RectOf(text), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-90, y), new Vector2(580, 56));
        var sw = UIFactory.CreateSwitch(parent, name, on);
        UIFactory.Place(UIFactory.RectOf(sw), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(300, y), new Vector2(84, 44));
        return sw;
    }

    /// <summary>Both allowed.</summary>
    public void AcceptAll() => Finish(new ConsentChoices(true, true));

    /// <summary>The switches as they stand (both off is an answer too).</summary>
    public void SaveChoices() => Finish(new ConsentChoices(_ads.isOn, _analytics.isOn));

    /// <summary>Enter presses the primary button; Esc closes the privacy options unchanged.</summary>
    internal void OnKeys(bool enter, bool escape)
    {
        // Enter wins when both keys go down in one frame. Esc does nothing in the first form,
        // which can be left only by an answer.
        if (enter)
        {
            if (_privacyOptions) SaveChoices();
            else AcceptAll();
        }
        else if (escape && _privacyOptions) Finish(null);
    }

    /// <summary>
    /// The one way out for buttons, keys and a replacing Open. Null tells the caller to store
    /// nothing; HouseConsent still notifies those waiting.
    /// </summary>
    private void Finish(ConsentChoices? choices)
    {
        var answer = _answer;
        // Cleared before anything else happens, so a second press before the object is gone finds
        // no callback.
        _answer = null;
        if (ReferenceEquals(s_open, this)) s_open = null;
        Destroy(gameObject);
        // Runs last, when s_open is already free, so the callback may open another dialog without
        // ending this one again.
        answer?.Invoke(choices);
    }

    protected override void OnDestroy()
    {
        // Covers destruction that did not come through Finish. The comparison keeps a late destroy
        // of an old dialog from clearing the reference to a newer one.
        if (ReferenceEquals(s_open, this)) s_open = null;
    }
}
