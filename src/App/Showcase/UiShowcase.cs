/*
 * Fills one canvas with sample widgets arranged in fixed regions: a backdrop, a bar along the top,
 * three columns in the middle and a strip along the bottom. Build creates the canvas and hands its
 * root to one method per region; Column frames a panel and returns the inner body, which
 * ControlsPanel, TextPanel or ListsPanel then fills. The regions share no fields, but they do
 * share geometry: the margins in Column are chosen to clear the heights set in TopBar and Hud, so
 * a change to one needs a check of the others. The contents are literals, and the two listeners
 * added here change nothing but a label next to their widget.
 */
using Engine;
using Engine.UI;

namespace Vesk.App.Showcase;

/// <summary>
/// The scene "ui-showcase": every widget of the UI toolkit on one screen, live, for looking at
/// the toolkit in a real window (and for screenshots of it).
/// </summary>
public sealed class UiShowcase : IShowcase
{
    public string SceneName => "ui-showcase";

    public void Build(Scene scene)
    {
        // The pixel offsets in the methods below suit a 1920 by 1080 layout, so the worked sizes
        // in the comments here assume it.
        var canvas = UIFactory.CreateCanvas("Showcase Canvas", 0, 1920, 1080, 0.5f);
        var root = canvas.transform;

        // The backdrop and the glows come first because later siblings are drawn over earlier
        // ones; created after the panels, they would cover them.
        var bg = UIFactory.CreateImage(root, "Background", null, UITheme.Hex(0x0F172A));
        UIFactory.Stretch(UIFactory.RectOf(bg));
        // A full-screen image that took pointer hits would have no use for them, so it is left out
        // of hit testing, as are the glows.
        bg.raycastTarget = false;
        Decor(root);

        TopBar(root);
        var controls = Column(root, "Controls", 0);
        ControlsPanel(controls);
        var text = Column(root, "Text", 1);
        TextPanel(text);
        var lists = Column(root, "Lists", 2);
        ListsPanel(lists);
        Hud(root);
    }

    /// <summary>
    /// Each glow is centred near a corner and hangs partly off the canvas, so that a soft edge
    /// shows. The first sits 160 left of and 120 above the bottom right corner; at 900 wide it
    /// reaches 290 past the right edge.
    /// </summary>
    private static void Decor(Transform root)
    {
        var glow = UIFactory.CreateImage(root, "Glow", UISprites.Glow, UITheme.Hex(0x1D4ED8, 0.35f));
        glow.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(glow), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-160, 120), new Vector2(900, 900));
        var glow2 = UIFactory.CreateImage(root, "Glow 2", UISprites.Glow, UITheme.Hex(0x7C3AED, 0.3f));
        glow2.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(glow2), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(120, -80), new Vector2(700, 700));
    }

    /// <summary>
    /// Anchored to the whole top edge, so sizeDelta.x is a difference from the parent's width: -48
    /// leaves 24 free on each side. Hanging 20 below the edge and 84 high, the bar ends at 104, and
    /// Column starts its panels at 128.
    /// </summary>
    private static void TopBar(Transform root)
    {
        var bar = UIFactory.CreatePanel(root, "Top Bar", UITheme.Hex(0x111827, 0.85f));
        var rt = UIFactory.RectOf(bar);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-48, 84);
        rt.anchoredPosition = new Vector2(0, -20);

        var title = UIFactory.CreateText(bar.transform, "Title", "<b>Vesk</b> <color=#9CA3AF>UI toolkit</color>", UITheme.FontSizeTitle);
        UIFactory.Place(UIFactory.RectOf(title), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(520, 60));

        var counters = UIFactory.CreateUIObject("Counters", bar.transform);
        var crt = UIFactory.Place(UIFactory.RectOf(counters), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(760, 60));
        // The group lines the children up from the right but leaves their sizes alone, so each
        // child must bring its own. Two pills of 210, two buttons of 56 and three gaps of 16 make
        // 580, which fits the 760 wide box.
        var row = counters.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16;
        row.childAlignment = TextAnchor.MiddleRight;
        row.childForceExpandWidth = false;
        row.childControlWidth = false;
        row.childControlHeight = false;
        Counter(counters.transform, UISprites.Coin, UITheme.Gold, "12,450");
        Counter(counters.transform, UISprites.Gem, UITheme.GemColor, "320");
        var mail = UIFactory.CreateIconButton(counters.transform, "Settings", UISprites.Gear, UITheme.PanelRaised, 56);
        UIFactory.CreateBadge(mail.transform, "Badge", "3");
        var home = UIFactory.CreateIconButton(counters.transform, "Home", UISprites.Home, UITheme.PanelRaised, 56);
        // No text is passed here, unlike the badge above, so both forms of the badge are on show.
        UIFactory.CreateBadge(home.transform, "Dot");
        _ = crt;
    }

    /// <summary>
    /// Builds one pill for the row in TopBar. Its parts are placed by hand within 210 units: the
    /// icon spans 8 to 48, the amount starts at 58, and the add button is pinned to the right edge
    /// with a margin of 6. A change of width or icon size means working these numbers out again.
    /// </summary>
    private static void Counter(Transform parent, Sprite icon, Color color, string amount)
    {
        var pill = UIFactory.CreateImage(parent, "Counter", UISprites.Pill, UITheme.Hex(0x000000, 0.45f));
        UIFactory.RectOf(pill).sizeDelta = new Vector2(210, 52);
        var ic = UIFactory.CreateIcon(pill.transform, "Icon", icon, color, 40);
        UIFactory.Place(UIFactory.RectOf(ic), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40));
        var t = UIFactory.CreateText(pill.transform, "Amount", amount, 24, UITheme.TextPrimary, TextAnchor.MiddleLeft);
        t.fontStyle = FontStyle.Bold;
        UIFactory.Place(UIFactory.RectOf(t), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(110, 44));
        var plus = UIFactory.CreateIconButton(pill.transform, "Add", UISprites.Plus, UITheme.Success, 40);
        UIFactory.Place(UIFactory.RectOf(plus), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(40, 40));
    }

    /// <summary>One of three columns sharing the width between the top bar and the HUD strip.</summary>
    private static RectTransform Column(Transform root, string title, int index)
    {
        var panel = UIFactory.CreatePanel(root, title + " Panel");
        var rt = UIFactory.RectOf(panel);
        // The index picks a third of the root's width and must be 0, 1 or 2. The divisor is a
        // float because integer division would give 0 for each of these. For index 1 at 1920 wide,
        // the anchors fall at 640 and 1280.
        rt.anchorMin = new Vector2(index / 3f, 0);
        rt.anchorMax = new Vector2((index + 1) / 3f, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Outer edges get a margin of 40 and inner ones 16, so neighbours stand 32 apart and the
        // middle panel is 608 wide against 584 for the others. The bottom margin of 252 clears the
        // strip from Hud, whose top is at 224; the 128 clears the top bar.
        rt.offsetMin = new Vector2(index == 0 ? 40 : 16, 252);
        rt.offsetMax = new Vector2(index == 2 ? -40 : -16, -128);
        var heading = UIFactory.CreateText(panel.transform, "Heading", title, 28, UITheme.TextPrimary);
        heading.fontStyle = FontStyle.Bold;
        var hrt = UIFactory.RectOf(heading);
        hrt.anchorMin = new Vector2(0, 1); hrt.anchorMax = new Vector2(1, 1); hrt.pivot = new Vector2(0.5f, 1);
        hrt.sizeDelta = new Vector2(-48, 44);
        hrt.anchoredPosition = new Vector2(0, -18);
        var body = UIFactory.CreateUIObject("Body", panel.transform);
        var brt = UIFactory.Stretch(UIFactory.RectOf(body));
        // The heading takes 18 to 62 below the panel's top, so the body starts at 72. At 1080 high
        // the panel is 700 and the body 604, which is the room the panel methods have to work
        // with.
        brt.offsetMin = new Vector2(24, 24);
        brt.offsetMax = new Vector2(-24, -72);
        return brt;
    }

    /// <summary>
    /// Stacks its rows with a layout group that spaces children but does not set their height, so
    /// each child needs a height in its sizeDelta. The seven rows total 344, plus six gaps of 14,
    /// makes 428 of the 604 available.
    /// </summary>
    private static void ControlsPanel(RectTransform body)
    {
        var layout = body.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = true;

        var buttons = Row(body, 56);
        UIFactory.CreateButton(buttons, "Play", "Play");
        UIFactory.CreateButton(buttons, "Claim", "Claim", UITheme.Success);
        var locked = UIFactory.CreateButton(buttons, "Locked", "Locked", UITheme.Danger);
        // Shows the disabled look of a button; the Quality slider further down does the same for
        // sliders.
        locked.interactable = false;

        var toggles = Row(body, 44);
        UIFactory.CreateToggle(toggles, "Sound", "Sound", true);
        UIFactory.CreateToggle(toggles, "Effects", "Effects", false);
        UIFactory.CreateSwitch(toggles, "Day night", true);

        var radios = Row(body, 44);
        // The group sits on the row object and is passed to both toggles, which makes them
        // exclusive: turning one on turns the other off. For that reason just one of them starts
        // on.
        var group = radios.gameObject.AddComponent<ToggleGroup>();
        UIFactory.CreateToggle(radios, "Village", "Village", true, group);
        UIFactory.CreateToggle(radios, "City", "City", false, group);

        var sliderRow = Row(body, 44);
        // The label's text repeats the slider's starting value of 70 by hand, because the listener
        // below runs on changes. Change both together.
        var label = UIFactory.CreateText(sliderRow, "FOV", "FOV 70", UITheme.FontSizeBody, UITheme.TextSecondary);
        UIFactory.RectOf(label).sizeDelta = new Vector2(120, 40);
        var slider = UIFactory.CreateSlider(sliderRow, "FOV Slider", 50, 100, 70, true);
        // The "0" format rounds to a whole number, so 82.4 reads "FOV 82". The invariant culture
        // keeps the text the same whatever the machine's regional settings.
        slider.onValueChanged.AddListener(v => label.text = "FOV " + v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));

        var disabledRow = Row(body, 44);
        var dl = UIFactory.CreateText(disabledRow, "Quality", "Quality", UITheme.FontSizeBody, UITheme.TextSecondary);
        UIFactory.RectOf(dl).sizeDelta = new Vector2(120, 40);
        var disabled = UIFactory.CreateSlider(disabledRow, "Quality Slider", 0, 3, 2, true);
        disabled.interactable = false;

        var field = UIFactory.CreateInputField(body, "Name", "Enter your name…");
        field.characterLimit = 16;
        field.contentType = InputField.ContentType.Name;
        // The width of 0 is left for the column's layout to fill; the height has to be given here,
        // as the layout does not control it.
        UIFactory.RectOf(field).sizeDelta = new Vector2(0, 56);

        var dd = UIFactory.CreateDropdown(body, "Map", new[] { "Village world", "City world", "Endless" });
        UIFactory.RectOf(dd).sizeDelta = new Vector2(0, 56);
    }

    /// <summary>
    /// Makes one horizontal strip for ControlsPanel and returns its transform as the parent for the
    /// widgets. Children are packed from the left, 14 apart, and keep their own width and height,
    /// which is why the plain text labels added to a row get an explicit size of 120 by 40.
    /// </summary>
    private static Transform Row(Transform parent, float height)
    {
        var row = UIFactory.CreateUIObject("Row", parent);
        UIFactory.RectOf(row).sizeDelta = new Vector2(0, height);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 14;
        h.childForceExpandWidth = false;
        h.childControlWidth = false;
        h.childControlHeight = false;
        h.childAlignment = TextAnchor.MiddleLeft;
        return row.transform;
    }

    /// <summary>
    /// Uses no layout group: each piece is set at a fixed distance from the body's top, so making
    /// one taller means moving those below. The bands are 0 to 130, 134 to 162, 176 to 266, 290 to
    /// 350 and 370 to 490, inside a body 604 high.
    /// </summary>
    private static void TextPanel(RectTransform body)
    {
        var rich = UIFactory.CreateText(body, "Rich",
            "Rich text: <b>bold</b>, <i>italic</i>, <color=#F59E0B>amber</color>, <color=#22C55E>green</color>, " +
            "<size=34>big</size> and <size=70%>small</size>.\nTap <link=\"rules\"><color=#60A5FA><b>the rules</b></color></link> to read them.",
            UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.UpperLeft);
        TopRow(UIFactory.RectOf(rich), 0, 130);
        var status = UIFactory.CreateText(body, "Link Status", "No link clicked yet.", UITheme.FontSizeSmall, UITheme.TextSecondary, TextAnchor.UpperLeft);
        TopRow(UIFactory.RectOf(status), 134, 28);
        // The text has to receive pointer hits for its link to be clickable. The listener gets the
        // id from the link tag, here "rules", and escapes it because the status line is itself
        // shown as rich text.
        rich.raycastTarget = true;
        rich.onLinkClicked.AddListener(id => status.text = "Clicked link: " + RichText.Escape(id));

        var fitBox = UIFactory.CreateImage(body, "Best Fit Box", UISprites.Frame, UITheme.PanelBorder);
        TopRow(UIFactory.RectOf(fitBox), 176, 90);
        var fit = UIFactory.CreateText(fitBox.transform, "Best Fit", "Best fit fills its box", 20, UITheme.Gold, TextAnchor.MiddleCenter);
        // With best fit on, the size is chosen between the two limits to suit the box, so the 20
        // passed at creation does not decide how large the text appears.
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 10;
        fit.resizeTextMaxSize = 64;
        fit.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(fit), 10);

        var outlined = UIFactory.CreateText(body, "Outlined", "OUTLINE", 46, Color.white, TextAnchor.MiddleLeft);
        outlined.fontStyle = FontStyle.Bold;
        var outline = outlined.gameObject.AddComponent<Outline>();
        outline.effectColor = UITheme.AccentDark;
        outline.effectDistance = new Vector2(2, -2);
        // The outlined and shadowed samples share one band side by side: the first spans 0 to 270
        // and the second 290 to 550, just within the middle column's body width of 560.
        UIFactory.Place(UIFactory.RectOf(outlined), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -290), new Vector2(270, 60));
        var shadowed = UIFactory.CreateText(body, "Shadowed", "Shadow", 46, Color.white, TextAnchor.MiddleLeft);
        var shadow = shadowed.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0, 0, 0, 0.8f);
        shadow.effectDistance = new Vector2(3, -3);
        UIFactory.Place(UIFactory.RectOf(shadowed), new Vector2(0, 1), new Vector2(0, 1), new Vector2(290, -290), new Vector2(260, 60));

        var para = UIFactory.CreateText(body, "Paragraph",
            "Wrapped paragraph: build block by block, follow the hints, and the model rises in your world. " +
            "Text wraps at spaces, keeps line breaks, and is cut where the box ends so nothing spills over the panel.",
            UITheme.FontSizeSmall, UITheme.TextSecondary, TextAnchor.UpperLeft);
        para.lineSpacing = 1.15f;
        TopRow(UIFactory.RectOf(para), 370, 120);
    }

    /// <summary>Full width of the column, a given distance below its top.</summary>
    private static void TopRow(RectTransform rt, float top, float height)
    {
        // Anchoring to both top corners with a width difference of 0 gives the parent's full
        // width. Y grows upwards, so the distance is negated: top 134 with height 28 covers 134 to
        // 162 below the parent's top.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, height);
        rt.anchoredPosition = new Vector2(0, -top);
    }

    /// <summary>
    /// Splits the body by fractions: the scroll list takes the part above 42 percent and the icon
    /// grid the part below 40 percent, leaving a 2 percent gap. On a body 604 high that is about
    /// 350 and 242.
    /// </summary>
    private static void ListsPanel(RectTransform body)
    {
        // Rows must be parented to the content returned here, not to the scroll view itself, or
        // they would not scroll. Twelve rows of 64 need at least 768, more than the visible part,
        // so there is something to scroll.
        var scroll = UIFactory.CreateScrollView(body, "Quests", out var content);
        var srt = UIFactory.RectOf(scroll);
        srt.anchorMin = new Vector2(0, 0.42f);
        srt.anchorMax = new Vector2(1, 1);
        srt.offsetMin = Vector2.Zero;
        srt.offsetMax = Vector2.Zero;
        string[] names = { "Place 50 blocks", "Defeat 10 zombies", "Ride a pet", "Build a house", "Drive 2 km", "Fly for a minute",
            "Collect 500 coins", "Swim across a lake", "Use the hook", "Survive a night", "Build a tower", "Tame a horse" };
        for (var i = 0; i < names.Length; i++)
        {
            var item = UIFactory.CreateImage(content, "Quest " + i, UISprites.Button, UITheme.PanelRaised);
            var le = item.gameObject.AddComponent<LayoutElement>();
            // The row states its wish for height through a LayoutElement, which the list's layout
            // reads, instead of setting a size on its own rectangle.
            le.preferredHeight = 64;
            // Icon and colour cycle together by i % 3: 0 gives a gold star, 1 a heart in the
            // danger colour, 2 a check in the success colour. Keep the two expressions in step.
            var icon = UIFactory.CreateIcon(item.transform, "Icon", i % 3 == 0 ? UISprites.Star : i % 3 == 1 ? UISprites.Heart : UISprites.Check,
                i % 3 == 0 ? UITheme.Gold : i % 3 == 1 ? UITheme.Danger : UITheme.Success, 36);
            UIFactory.Place(UIFactory.RectOf(icon), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(36, 36));
            var label = UIFactory.CreateText(item.transform, "Name", names[i], 20);
            UIFactory.Place(UIFactory.RectOf(label), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(64, 10), new Vector2(300, 28));
            // Spreads sample progress without repeats over the twelve rows: i = 0, 1, 2, 3 give 0,
            // 0.37, 0.74 and 0.11. The remainder keeps it below 1. The call returns the moving
            // fill, so the whole bar is positioned through the fill's parent.
            var bar = UIFactory.CreateFillBar(item.transform, "Progress", UITheme.Accent, (i * 37 % 100) / 100f);
            // The bar runs from after the icon to before the button, whatever the list's width.
            var brt = UIFactory.RectOf(bar.transform.parent!.GetComponent<Image>()!);
            brt.anchorMin = new Vector2(0, 0.5f);
            brt.anchorMax = new Vector2(1, 0.5f);
            brt.pivot = new Vector2(0.5f, 0.5f);
            brt.offsetMin = new Vector2(64, -20);
            // The button takes 110 plus a margin of 10 on the right, so 136 leaves a gap of 16.
            // Vertically the bar lies 8 to 20 below the row's centre, just under the label, whose
            // box ends 4 below it.
            brt.offsetMax = new Vector2(-136, -8);
            var claim = UIFactory.CreateButton(item.transform, "Claim", i % 4 == 0 ? "Claim" : "Go", i % 4 == 0 ? UITheme.Success : UITheme.Accent);
            UIFactory.Place(UIFactory.RectOf(claim), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 44));
        }

        var gridGo = UIFactory.CreateUIObject("Icons", body);
        var grt = UIFactory.RectOf(gridGo);
        grt.anchorMin = new Vector2(0, 0);
        grt.anchorMax = new Vector2(1, 0.4f);
        grt.offsetMin = Vector2.Zero;
        grt.offsetMax = Vector2.Zero;
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        // In the right column's body, 536 wide, seven cells of 64 with gaps of 10 take 508 and an
        // eighth would not fit. The fourteen icons therefore form two full rows.
        grid.cellSize = new Vector2(64, 64);
        grid.spacing = new Vector2(10, 10);
        grid.childAlignment = TextAnchor.MiddleCenter;
        Sprite[] icons = { UISprites.Home, UISprites.Gear, UISprites.Lock, UISprites.Play, UISprites.Person, UISprites.Star,
            UISprites.Heart, UISprites.Coin, UISprites.Gem, UISprites.Close, UISprites.ArrowLeft, UISprites.ArrowRight,
            UISprites.ArrowUp, UISprites.ArrowDown };
        foreach (var s in icons) UIFactory.CreateIconButton(gridGo.transform, s.name, s, UITheme.PanelRaised, 64);
    }

    /// <summary>
    /// The strip is 200 high and starts 24 above the bottom edge, so its top is at 224, below the
    /// 252 where the columns end. Its side margins of 40 line up with the outer columns.
    /// </summary>
    private static void Hud(Transform root)
    {
        var hud = UIFactory.CreatePanel(root, "HUD Strip", UITheme.Hex(0x111827, 0.85f));
        var rt = UIFactory.RectOf(hud);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(-80, 200);
        rt.anchoredPosition = new Vector2(0, 24);

        // Move pad: ring and knob.
        var pad = UIFactory.CreateImage(hud.transform, "Joystick", UISprites.Ring, new Color(1, 1, 1, 0.5f));
        UIFactory.Place(UIFactory.RectOf(pad), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(160, 160));
        var knob = UIFactory.CreateImage(pad.transform, "Knob", UISprites.Circle, new Color(1, 1, 1, 0.8f));
        // The knob is set off centre to look pushed. Its offset of 30 plus its radius of 32 stays
        // within the ring's radius of 80.
        UIFactory.Place(UIFactory.RectOf(knob), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 18), new Vector2(64, 64));

        var hpLabel = UIFactory.CreateText(hud.transform, "HP Label", "HP 72 / 100", 20, UITheme.TextPrimary);
        UIFactory.Place(UIFactory.RectOf(hpLabel), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(230, 52), new Vector2(300, 30));
        // The fill of 0.72 and the "HP 72 / 100" label are separate literals and must be changed
        // together; the same goes for the loading bar and its 62 percent.
        var hp = UIFactory.CreateFillBar(hud.transform, "HP", UITheme.Danger, 0.72f);
        UIFactory.Place(UIFactory.RectOf(hp.transform.parent!.GetComponent<Image>()!), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(230, 18), new Vector2(420, 26));
        var loadLabel = UIFactory.CreateText(hud.transform, "Loading Label", "Loading 62%", 20, UITheme.TextSecondary);
        UIFactory.Place(UIFactory.RectOf(loadLabel), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(230, -26), new Vector2(300, 30));
        var load = UIFactory.CreateFillBar(hud.transform, "Loading", UITheme.Accent, 0.62f);
        UIFactory.Place(UIFactory.RectOf(load.transform.parent!.GetComponent<Image>()!), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(230, -58), new Vector2(420, 18));

        var actions = UIFactory.CreateUIObject("Actions", hud.transform);
        UIFactory.Place(UIFactory.RectOf(actions), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(700, 150));
        // Four buttons of 120 and three gaps of 22 need 546 of the 700 wide box. The group does
        // not resize them.
        var row = actions.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 22;
        row.childAlignment = TextAnchor.MiddleRight;
        row.childForceExpandWidth = false;
        row.childControlWidth = false;
        row.childControlHeight = false;
        (Sprite icon, Color color, float cooldown)[] buttons =
        {
            (UISprites.Heart, UITheme.Danger, 0f), (UISprites.ArrowUp, UITheme.Accent, 0.35f),
            (UISprites.Star, UITheme.Gold, 0.65f), (UISprites.Play, UITheme.Success, 0.9f),
        };
        foreach (var (icon, color, cooldown) in buttons)
        {
            var b = UIFactory.CreateIconButton(actions.transform, "Action", icon, color, 120);
            // A cooldown of 0 means ready, so the first button gets no shade.
            if (cooldown <= 0) continue;
            var shade = UIFactory.CreateImage(b.transform, "Cooldown", UISprites.Circle, new Color(0, 0, 0, 0.55f));
            // The shade lies on top of the button and must let clicks through to it.
            shade.raycastTarget = false;
            // The fill amount has an effect only on an image of the Filled type. Filling radially
            // from the top, 0.35 covers 126 of 360 degrees; the value is set once and stays put.
            shade.type = Image.Type.Filled;
            shade.fillMethod = Image.FillMethod.Radial360;
            shade.fillOrigin = (int)Image.Origin360.Top;
            shade.fillAmount = cooldown;
            UIFactory.Stretch(UIFactory.RectOf(shade));
        }
    }
}
