/*
 * Builds the UI objects of a house ad and ties them to a HouseAdView. Build makes the root, sized
 * to the given rectangle or the whole window, fills it as a strip or a card, and adds the close
 * button last. Clicks on the ad go to view.Click and the close button goes to view.PressClose. The
 * labels and objects that change while the ad runs are handed to the view through its fields, so
 * the builders keep no state of their own.
 */
using Engine;
using Engine.UI;

namespace Services.Ads;

public sealed partial class HouseAdPresenter
{
    private static readonly Color s_lightCard = UITheme.Hex(0xF8FAFC);
    private static readonly Color s_darkCard = UITheme.Hex(0x1F2937);

    private HouseAdView Build(HouseAdViewOptions o, HouseCreative creative)
    {
        var root = UIFactory.CreateUIObject("HouseAd " + creative.id, transform);
        var rt = UIFactory.RectOf(root);
        // The rectangle counts y downwards from the window's top, while the UI counts it upwards
        // from the top-left anchor, hence the minus: a top edge at 1005 becomes -1005.
        if (o.screenRect is { } r)
            UIFactory.Place(rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(r.x, -r.y), new Vector2(r.width, r.height));
        else
            UIFactory.Stretch(rt);
        var view = new HouseAdView(o, root, creative);
        // Scale for card parts, from the ad's own height or else the window's: 1080 gives 1.5, and
        // heights under 360 stay at 0.5.
        var unit = MathF.Max(0.5f, (o.screenRect?.height ?? Screen.height) / 720f);
        // A strip without a rectangle is laid out as if 90 high, although its root stretches over
        // the window.
        if (o.IsStrip) BuildStrip(view, root.transform, o, creative, o.screenRect is { } sr ? sr.height : 90f);
        else BuildCard(view, root.transform, o, creative, unit);
        // Strips size the close button from their own height: 75 / 140 is about 0.54, so the
        // button is about 24 wide. Below 49 high the factor stays at 0.35.
        BuildQuit(view, root.transform, o, o.IsStrip ? MathF.Max(0.35f, (o.screenRect?.height ?? 90f) / 140f) : unit);
        return view;
    }

    /// <summary>A whole-window card: dark backdrop, the picture, the line and the call to action.</summary>
    private static void BuildCard(HouseAdView view, Transform parent, HouseAdViewOptions o, HouseCreative creative, float unit)
    {
        var dark = o.theme == "dark";
        var backdrop = UIFactory.CreateImage(parent, "Backdrop", null, new Color(0.02f, 0.03f, 0.06f, 0.94f));
        // Takes the pointer over the whole root, so clicks beside the card do not fall through to
        // what lies behind.
        backdrop.raycastTarget = true;
        UIFactory.Stretch(UIFactory.RectOf(backdrop));

        var card = UIFactory.CreateImage(parent, "Card", UISprites.Button, dark ? s_darkCard : s_lightCard);
        card.type = Image.Type.Sliced;
        var crt = UIFactory.RectOf(card);
        // With zero offsets the anchors alone set the size: 76% of the root's width and 84% of its
        // height, about 1459x907 in a 1920x1080 window. The picture and the line below use the
        // same scheme inside the card.
        crt.anchorMin = new Vector2(0.12f, 0.08f);
        crt.anchorMax = new Vector2(0.88f, 0.92f);
        crt.offsetMin = crt.offsetMax = Vector2.Zero;

        var pic = UIFactory.CreateImage(card.transform, "Picture", creative.picture, Color.white);
        pic.preserveAspect = true;
        pic.raycastTarget = true;
        var prt = UIFactory.RectOf(pic);
        prt.anchorMin = new Vector2(0.06f, 0.36f);
        prt.anchorMax = new Vector2(0.94f, 0.94f);
        prt.offsetMin = prt.offsetMax = Vector2.Zero;
        var picButton = pic.gameObject.AddComponent<Button>();
        // The picture is clickable like the call to action, but does not change its look when
        // pressed.
        picButton.transition = Selectable.Transition.None;
        picButton.onClick.AddListener(view.Click);

        var line = UIFactory.CreateText(card.transform, "Line", creative.line, (int)(26 * unit), dark ? UITheme.TextPrimary : UITheme.TextDark, TextAnchor.MiddleCenter);
        line.fontStyle = FontStyle.Bold;
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 12;
        // At the lowest unit of 0.5 this is 13, still above the minimum of 12, so the best-fit
        // range never turns over.
        line.resizeTextMaxSize = (int)(26 * unit);
        var lrt = UIFactory.RectOf(line);
        lrt.anchorMin = new Vector2(0.05f, 0.2f);
        lrt.anchorMax = new Vector2(0.95f, 0.34f);
        lrt.offsetMin = lrt.offsetMax = Vector2.Zero;

        var cta = UIFactory.CreateButton(card.transform, "CallToAction", creative.callToAction, UITheme.Success, view.Click);
        // Centred at 10% of the card's height. In a window 1080 high the button is 84 tall and
        // ends near 133, below the line, which starts near 181.
        UIFactory.Place(UIFactory.RectOf(cta), new Vector2(0.5f, 0.1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260 * unit, 56 * unit));
        var label = cta.GetComponentInChildren<Text>();
        if (label is not null) label.fontSize = (int)(24 * unit);

        Badge(card.transform, unit, new Vector2(0, 1), new Vector2(14 * unit, -14 * unit));

        // The label starts empty, and the view receives it to fill in. It hangs on the root,
        // outside the card, and strips have none.
        if (o.countdownText is not null)
        {
            var reward = UIFactory.CreateText(parent, "Reward", "", (int)(24 * unit), UITheme.Gold, TextAnchor.MiddleLeft);
            UIFactory.Place(UIFactory.RectOf(reward), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24 * unit, -18 * unit), new Vector2(420 * unit, 40 * unit));
            view.rewardLabel = reward;
        }
    }

    /// <summary>A strip: the picture at the left, the line, the call to action at the right.</summary>
    private static void BuildStrip(HouseAdView view, Transform parent, HouseAdViewOptions o, HouseCreative creative, float height)
    {
        var dark = o.theme == "dark";
        var bg = UIFactory.CreateImage(parent, "Strip", UISprites.Button, dark ? s_darkCard : s_lightCard);
        bg.type = Image.Type.Sliced;
        bg.raycastTarget = true;
        UIFactory.Stretch(UIFactory.RectOf(bg));
        // For a height of 75: pad 7.5, picture side 60, button width 165. The pad stays at 4 for
        // heights up to 40, and the button width stops at 200 from about 91.
        var pad = MathF.Max(4, height * 0.1f);
        var side = height - 2 * pad;

        var pic = UIFactory.CreateImage(bg.transform, "Picture", creative.picture, Color.white);
        pic.preserveAspect = true;
        UIFactory.Place(UIFactory.RectOf(pic), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(pad, 0), new Vector2(side, side));

        var ctaWidth = MathF.Min(height * 2.2f, 200);
        var line = UIFactory.CreateText(bg.transform, "Line", creative.line, (int)MathF.Max(10, height * 0.26f), dark ? UITheme.TextPrimary : UITheme.TextDark);
        line.fontStyle = FontStyle.Bold;
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 8;
        line.resizeTextMaxSize = (int)MathF.Max(10, height * 0.26f);
        var lrt = UIFactory.RectOf(line);
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        // The line takes what the picture and the button leave, with a pad on both sides of each.
        // At 480x75 it is inset 75 on the left and 180 on the right, which leaves 225.
        lrt.offsetMin = new Vector2(side + 2 * pad, pad);
        lrt.offsetMax = new Vector2(-(ctaWidth + 2 * pad), -pad);

        var cta = UIFactory.CreateButton(bg.transform, "CallToAction", creative.callToAction, UITheme.Success, view.Click);
        UIFactory.Place(UIFactory.RectOf(cta), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-pad, 0), new Vector2(ctaWidth, MathF.Min(side, 56)));
        var label = cta.GetComponentInChildren<Text>();
        // Follows the button's capped height: 56 gives 22, and small strips stay at 10.
        if (label is not null) label.fontSize = (int)MathF.Max(10, MathF.Min(side, 56) * 0.4f);

        Badge(bg.transform, MathF.Max(0.4f, height / 120f), new Vector2(0, 1), new Vector2(2, -2));
    }

    /// <summary>The small "Ad" mark every house ad carries.</summary>
    private static void Badge(Transform parent, float unit, Vector2 anchor, Vector2 position)
    {
        var badge = UIFactory.CreateImage(parent, "AdMark", UISprites.Pill, UITheme.Gold);
        badge.type = Image.Type.Sliced;
        // The anchor doubles as the pivot, so the position is the gap between the parent's corner
        // and the same corner of the mark.
        UIFactory.Place(UIFactory.RectOf(badge), anchor, anchor, position, new Vector2(44 * unit, 24 * unit));
        var t = UIFactory.CreateText(badge.transform, "Text", "Ad", (int)MathF.Max(9, 16 * unit), UITheme.TextDark, TextAnchor.MiddleCenter);
        t.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(t));
    }

    /// <summary>The close cross in the top-right corner (paddings from the top and end), with its countdown cover.</summary>
    private static void BuildQuit(HouseAdView view, Transform parent, HouseAdViewOptions o, float unit)
    {
        if (o.quitType is null || o.quitType == HouseAdViewOptions.QuitNone) return;
        // A scale of zero or less counts as 1. Only the size follows unit; the paddings below are
        // used as given.
        var size = 44 * unit * (o.quitButtonScale > 0 ? o.quitButtonScale : 1);
        var pos = new Vector2(-o.paddingEnd, -o.paddingTop);
        var close = UIFactory.CreateIconButton(parent, "Close", UISprites.Close, new Color(0, 0, 0, 0.65f), size);
        UIFactory.Place(UIFactory.RectOf(close), new Vector2(1, 1), new Vector2(1, 1), pos, new Vector2(size, size));
        close.onClick.AddListener(() => view.PressClose());
        view.closeButton = close.gameObject;
        if (!o.HasTimedClose)
        {
            // Without a countdown the button is there from the start, unless the ad must not be
            // closed.
            close.gameObject.SetActive(!o.neverClose);
            return;
        }
        // The button starts hidden and the countdown cover takes the same corner. The view gets
        // both objects, because the change from one to the other happens after building.
        close.gameObject.SetActive(false);
        // Scaled on top of the button's size: a button of 66 with a cover scale of 1.5 gets a
        // cover of 99 and a label of size 44.
        var coverSize = size * (o.quitButtonCoverScale > 0 ? o.quitButtonCoverScale : 1);
        var cover = UIFactory.CreateImage(parent, "Countdown", UISprites.Circle, new Color(0, 0, 0, 0.65f));
        UIFactory.Place(UIFactory.RectOf(cover), new Vector2(1, 1), new Vector2(1, 1), pos, new Vector2(coverSize, coverSize));
        var label = UIFactory.CreateText(cover.transform, "Seconds", "", (int)MathF.Max(10, coverSize * 0.45f), UITheme.TextPrimary, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(label));
        view.countdown = cover.gameObject;
        view.countdownLabel = label;
    }
}
