/*
 * Turns one StepLayout into an inactive overlay object and returns it wrapped in a TutorialStep.
 * Build creates the children in drawing order: the dim, the optional preview controls, the card,
 * the ring button and then the pointer, so that each lies above the ones before it. Card writes
 * the words and returns the skip button, while PreviewControls adds dragging and a column of
 * buttons for the step that places a building. The parts that matter at run time are collected in
 * the TutorialElement on the step's root.
 */
using Engine;
using Engine.UI;
using Vesk.Content.UI;
using Vesk.Tutorial;
using Vesk.UI;

namespace Vesk.Content.Progression;

/// <summary>
/// A step's overlay in the screens' style: the play dimmed (it takes every touch but the step's),
/// a gold ring over the control with a hand or an arrow, and a card with the step's words, its
/// key and the skip button.
/// </summary>
internal static class TutorialOverlay
{
    private static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.38f);
    /// <summary>
    /// Side of the square ring. The pointer's first size, the label's width and the arrow's height
    /// above the ring follow from it.
    /// </summary>
    public const float ButtonSize = 170f;

    public static TutorialStep Build(Transform parent, StepLayout layout, int order)
    {
        var go = UIFactory.CreateUIObject("Step_" + layout.id, parent);
        UIFactory.Stretch(UIFactory.RectOf(go));
        var element = go.AddComponent<TutorialElement>();
        element.type = layout.pointer;
        element.keyAction = layout.key;
        // The lookup itself is stored, not its result, because the control may not exist yet while
        // the overlay is built. It can return null.
        element.control = layout.control;

        // Has to be the first child: later siblings draw over it and receive touches before it, so
        // building it after them would block the card and the ring.
        var dim = UIFactory.CreateImage(go.transform, "Dim", null, Dim);
        UIFactory.Stretch(UIFactory.RectOf(dim));
        if (layout.preview)
            PreviewControls(go, dim.gameObject);

        element.buttonSkip = Card(go.transform, layout);

        var ring = UIFactory.CreateImage(go.transform, "Button", UISprites.Ring, UITheme.Gold);
        // Without a position in the layout the ring starts at the centre; the preview step's (0,
        // -360) puts it 360 units below. The rect is kept because the pointer copies its position
        // and size.
        var rect = UIFactory.Place(UIFactory.RectOf(ring), UiKit.Centre, UiKit.Centre, layout.at ?? Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        var glow = UIFactory.CreateImage(ring.transform, "Glow", UISprites.Glow, new Color(1f, 0.85f, 0.3f, 0.55f));
        // The glow reaches 26 units past the ring on each side. As a child of the button it would
        // pass its clicks up to it, so catching touches would widen the clickable area from 170 to
        // 222 units.
        glow.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(glow), -26f);
        var button = ring.gameObject.AddComponent<Button>();
        button.targetGraphic = ring;
        button.colors = UITheme.Tints;
        element.button = button;
        if (layout.label != null)
        {
            var label = UiKit.Title(ring.transform, "Label", layout.label, UITheme.FontSizeBody + 2, UITheme.Gold);
            label.raycastTarget = false;
            UIFactory.Place(UIFactory.RectOf(label), new Vector2(0.5f, 0.5f), UiKit.Centre, Vector2.Zero, new Vector2(ButtonSize, 40f));
        }

        var pointer = UIFactory.CreateUIObject("Pointer", go.transform);
        // The pointer is a sibling of the ring, not a child, so it does not follow when the ring
        // moves and has to be moved separately.
        var pointerRect = UIFactory.Place(UIFactory.RectOf(pointer), UiKit.Centre, UiKit.Centre, rect.anchoredPosition, rect.sizeDelta);
        element.arrow = pointerRect;
        if (layout.pointer == global::TutorialType.Hand)
        {
            var hand = UIFactory.CreateIcon(pointer.transform, "Hand", UIIcons.Hand, Color.white, 96f);
            hand.raycastTarget = false;
            // Hangs the hand from a point near its own top, fixed at 72% across and 20% up the
            // pointer's square: with a size of 170 that is about 37 right of and 51 below the
            // centre, which leaves most of the ring visible.
            UIFactory.Place(UIFactory.RectOf(hand), new Vector2(0.72f, 0.2f), new Vector2(0.3f, 0.95f), Vector2.Zero, new Vector2(96f, 96f));
            Shade(hand);
        }
        else
        {
            // 85 + 70 = 155 units up. An arrow 96 high, centred there, has its lower edge at 107,
            // which is 22 above the ring's top edge at 85.
            element.arrowPos = new Vector2(0f, ButtonSize * 0.5f + 70f);
            pointerRect.sizeDelta = new Vector2(96f, 96f);
            var arrow = UIFactory.CreateIcon(pointer.transform, "Arrow", UISprites.ArrowDown, UITheme.Gold, 96f);
            arrow.raycastTarget = false;
            UIFactory.Stretch(UIFactory.RectOf(arrow));
            Shade(arrow);
        }
        // Comes after the arrow, its offset and the button have been assigned, so keep it below
        // both branches.
        element.SetArrowPos();
        go.SetActive(false);
        return new TutorialStep { stepID = layout.id, backStep = layout.back, order = order, element = element };
    }

    /// <summary>
    /// Adds a dark copy 3 units right and down, so that the icon stands out against a bright scene.
    /// </summary>
    private static void Shade(Graphic g)
    {
        var shadow = g.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.55f);
        shadow.effectDistance = new Vector2(3f, -3f);
    }

    /// <summary>The step's words at the top of the screen; returns its skip button.</summary>
    private static Button Card(Transform parent, StepLayout layout)
    {
        var card = UIFactory.CreatePanel(parent, "Card", UiKit.Card);
        // Clear of the profile box and rewards (left) and the quest strip (right); over a list, at the bottom.
        if (layout.cardLow)
            UiKit.Place(card, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(820f, 150f));
        else
            UiKit.Place(card, new Vector2(0.5f, 1f), new Vector2(-150f, -340f), new Vector2(820f, 150f));
        var title = UiKit.Title(card.transform, "Title", layout.title, UITheme.FontSizeTitle, UITheme.Gold);
        UIFactory.Place(UIFactory.RectOf(title), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(32f, -16f), new Vector2(560f, 48f));
        title.alignment = TextAnchor.MiddleLeft;
        var key = layout.key != null ? KeyHints.For(layout.key) : string.Empty;
        // A hint such as F turns "Press {key} or click" into "Press F or click" with the F in
        // bold; with no key or an empty hint it reads "Press the key or click". Text without the
        // placeholder is left as it is.
        var words = layout.text.Replace("{key}", key.Length > 0 ? "<b>" + key + "</b>" : "the key", StringComparison.Ordinal);
        var text = UiKit.Label(card.transform, "Text", words, UITheme.FontSizeBody + 2, UITheme.TextPrimary, TextAnchor.UpperLeft);
        // The bold marks around the key would show up as plain characters without this.
        text.supportRichText = true;
        // The text ends at 32 + 580 = 612 and the skip button starts at 820 - 28 - 170 = 622, so
        // widening either makes them collide.
        UIFactory.Place(UIFactory.RectOf(text), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(32f, -70f), new Vector2(580f, 64f));
        var skip = UiKit.Button(card.transform, "Skip", "Skip", UITheme.PanelRaised, out _);
        UIFactory.Place(UIFactory.RectOf(skip), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(170f, 60f));
        return skip;
    }

    /// <summary>The building preview's own controls: drag to move, raise, lower, turn and cancel.</summary>
    private static void PreviewControls(GameObject step, GameObject dragArea)
    {
        var preview = step.AddComponent<TutorialPrivewBuild>();
        // The drag handler sits on the full-screen dim, so a drag can start anywhere that the
        // card, ring or buttons do not cover.
        preview.move = dragArea.AddComponent<MovePreviewModel>();
        var column = UIFactory.CreateUIObject("PreviewControls", step.transform);
        // Left of the placement popup's own pad, which the dim covers.
        UiKit.Place(column, new Vector2(1f, 0.5f), new Vector2(-640f, 0f), new Vector2(200f, 460f));
        (string label, Action action, float y, Color color)[] buttons =
        {
            ("Raise", () => preview.OnClickMoveUpDown(1), 170f, UiKit.Cell),
            ("Lower", () => preview.OnClickMoveUpDown(-1), 55f, UiKit.Cell),
            ("Turn", preview.OnClickRotateModel, -60f, UITheme.Warning),
            ("Cancel", preview.OnClickCancel, -175f, UITheme.Danger),
        };
        // Rows are 115 apart and buttons 80 high, leaving gaps of 35. The four fill 210 to -215 of
        // a column that reaches 230 either way, so a fifth row needs a taller column. The label
        // also serves as the object's name.
        foreach (var (label, action, y, color) in buttons)
        {
            var b = UiKit.Button(column.transform, label, label, color, out _);
            UiKit.Place(b, UiKit.Centre, new Vector2(0f, y), new Vector2(180f, 80f));
            b.onClick.AddListener(action);
        }
    }
}
