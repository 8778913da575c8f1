using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI;

/// <summary>Layout helpers the screens' templates share, against the 1920 x 1080 reference.</summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.72f);
    public static readonly Color Card = UITheme.Hex(0x111827, 0.97f);
    public static readonly Color Cell = UITheme.Hex(0x1F2937);
    public static readonly Color CellSelected = UITheme.Hex(0x2563EB);

    /// <summary>Places an element's centre at an offset from an anchor point of its parent.</summary>
    public static RectTransform Place(Component c, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.Place(UIFactory.RectOf(c), anchor, Centre, position, size);

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.Place(UIFactory.RectOf(go), anchor, Centre, position, size);

    /// <summary>
    /// A popup root: stretched over its layer, a dim backdrop that catches touches, and a centred card
    /// with a title and (optionally) a close button. The popup component is added to the root.
    /// </summary>
    public static T Popup<T>(GameObject root, string title, Vector2 size, out Transform card, out Button? close, bool closeButton = true, bool dim = true)
        where T : UIPopup, new()
    {
        UIFactory.Stretch(UIFactory.RectOf(root));
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        if (dim)
        {
            var shade = UIFactory.CreateImage(root.transform, "Backdrop", null, Backdrop);
            UIFactory.Stretch(UIFactory.RectOf(shade));
        }
        var panel = UIFactory.CreatePanel(root.transform, "Card", Card);
        Place(panel, Centre, Vector2.Zero, size);
        card = panel.transform;
        if (title.Length > 0)
        {
            var label = Title(card, "Title", title, UITheme.FontSizeTitle + 6);
            UIFactory.Place(UIFactory.RectOf(label), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(size.X - 200f, 60f));
        }
        close = null;
        if (closeButton)
        {
            close = UIFactory.CreateIconButton(card, "CloseButton", UISprites.Close, UITheme.Danger, 64f);
            UIFactory.Place(UIFactory.RectOf(close), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-18f, -18f), new Vector2(64f, 64f));
        }
        var popup = root.AddComponent<T>();
        popup.canvasPanel = group;
        return popup;
    }

    /// <summary>Bold centred text with a dark outline.</summary>
    public static Text Title(Transform parent, string name, string text, int size, Color? color = null)
    {
        var label = UIFactory.CreateText(parent, name, text, size, color ?? UITheme.TextPrimary, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.6f);
        outline.effectDistance = new Vector2(2f, -2f);
        return label;
    }

    public static Text Label(Transform parent, string name, string text, int size = UITheme.FontSizeBody, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft) =>
        UIFactory.CreateText(parent, name, text, size, color, align);

    /// <summary>A wide rounded button with a bold label; the label is returned for callers that relabel it.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, out Text text, float fontSize = UITheme.FontSizeBody + 4)
    {
        var button = UIFactory.CreateButton(parent, name, label, color);
        text = button.GetComponentInChildren<Text>(true)!;
        text.fontSize = (int)fontSize;
        return button;
    }

    /// <summary>A button with an icon on the left of its label.</summary>
    public static Button IconLabelButton(Transform parent, string name, Sprite icon, string label, Color color, Vector2 size, out Text text, out Image iconImage)
    {
        var button = UIFactory.CreateButton(parent, name, label, color);
        UIFactory.RectOf(button).sizeDelta = size;
        text = button.GetComponentInChildren<Text>(true)!;
        var trt = UIFactory.RectOf(text);
        trt.offsetMin = new Vector2(size.Y * 0.9f, 4f);
        iconImage = UIFactory.CreateIcon(button.transform, "Icon", icon, Color.white, size.Y * 0.6f);
        UIFactory.Place(UIFactory.RectOf(iconImage), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.2f, 0f), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        return button;
    }

    /// <summary>A horizontal row that lays its children out left to right.</summary>
    public static HorizontalLayoutGroup Row(Transform parent, string name, float spacing, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = UIFactory.CreateUIObject(name, parent);
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childAlignment = align;
        row.childControlWidth = false;
        row.childControlHeight = false;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        return row;
    }

    /// <summary>A clipped vertical scroll view whose content is a grid of fixed cells.</summary>
    public static ScrollRect Grid(Transform parent, string name, Vector2 cell, Vector2 spacing, out RectTransform content, int columns = 0)
    {
        var scroll = UIFactory.CreateScrollView(parent, name, out content, 0f);
        var go = content.gameObject;
        EngineObject.DestroyImmediate(go.GetComponent<VerticalLayoutGroup>()!);
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.cellSize = cell;
        grid.spacing = spacing;
        grid.padding = new RectOffset(12, 12, 12, 12);
        grid.childAlignment = TextAnchor.UpperCenter;
        if (columns > 0)
        {
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = columns;
        }
        return scroll;
    }

    /// <summary>The "NEW" ribbon on a cell's corner, hidden until the cell decides.</summary>
    public static GameObject NewTag(Transform parent)
    {
        var tag = UIFactory.CreateImage(parent, "TagNew", UIIcons.NewTag, UITheme.Danger);
        tag.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(tag), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(-6f, 6f), new Vector2(76f, 34f));
        var word = UIFactory.CreateText(tag.transform, "Word", "NEW", 18, Color.white, TextAnchor.MiddleCenter);
        word.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(word));
        tag.gameObject.SetActive(false);
        return tag.gameObject;
    }

    /// <summary>A toggle drawn as a tab: a box that shows its checked picture while on, with a label.</summary>
    public static Toggle TabToggle(Transform parent, string name, string label, Vector2 size)
    {
        var go = UIFactory.CreateUIObject(name, parent);
        UIFactory.RectOf(go).sizeDelta = size;
        var box = go.AddComponent<Image>();
        box.sprite = UISprites.Button;
        box.type = Image.Type.Sliced;
        box.color = UITheme.PanelBorder;
        var on = UIFactory.CreateImage(go.transform, "On", UISprites.Button, UITheme.Accent);
        on.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(on));
        var text = UIFactory.CreateText(go.transform, "Label", label, UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(text), 4f);
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = on;
        toggle.colors = UITheme.Tints;
        return toggle;
    }
}
