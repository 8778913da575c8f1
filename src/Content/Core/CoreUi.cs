/*
 * Wraps UIFactory calls into the few building blocks that the screen builders repeat: placing,
 * backdrops, titles, progress bars and hidden panels. Each helper creates or finds its object,
 * applies the shared settings and returns the component, so the caller can go on to place or
 * adjust it.
 */
using Engine;
using Engine.UI;

namespace Vesk.Content.Core;

/// <summary>Small layout helpers shared by the boot, loading and home screens.</summary>
internal static class CoreUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static RectTransform Rect(Component c) => UIFactory.RectOf(c);

    /// <summary>
    /// The one anchor fills two arguments of UIFactory.Place, so callers here cannot set them
    /// apart.
    /// </summary>
    public static RectTransform Place(Component c, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.Place(UIFactory.RectOf(c), anchor, anchor, position, size);

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size) =>
        UIFactory.Place(UIFactory.RectOf(go), anchor, anchor, position, size);

    /// <summary>A full-screen picture.</summary>
    public static Image Backdrop(Transform parent, string name, Sprite? sprite, Color color)
    {
        var image = UIFactory.CreateImage(parent, name, sprite, color);
        // A backdrop lets clicks through by default; a screen that must block input turns
        // raycastTarget on again afterwards.
        image.raycastTarget = false;
        UIFactory.Stretch(Rect(image));
        return image;
    }

    /// <summary>Bold text with a dark outline, readable over any picture.</summary>
    public static Text Title(Transform parent, string name, string text, int size, Color? color = null)
    {
        // A theme colour cannot be a default parameter value, so null stands for it.
        var label = UIFactory.CreateText(parent, name, text, size, color ?? UITheme.TextPrimary, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.65f);
        outline.effectDistance = new Vector2(3f, -3f);
        return label;
    }

    /// <summary>A loading bar: a slider the player cannot drag, without a handle.</summary>
    public static Slider Bar(Transform parent, string name, Color fill)
    {
        var slider = UIFactory.CreateSlider(parent, name, 0f, 1f, 0f);
        slider.interactable = false;
        if (slider.handleRect != null)
            slider.handleRect.gameObject.SetActive(false);
        // The colour is applied only if the slider has a fill with an Image; otherwise the bar
        // keeps its own look.
        if (slider.fillRect != null && slider.fillRect.GetComponent<Image>() is { } image)
            image.color = fill;
        return slider;
    }

    /// <summary>A panel that fills its parent and starts hidden (see-through, inactive).</summary>
    public static T FullPanel<T>(Transform parent, string name) where T : Behaviour, new()
    {
        var go = UIFactory.CreateUIObject(name, parent);
        UIFactory.Stretch(UIFactory.RectOf(go));
        // T is added last, to an object that is already inactive and already has its CanvasGroup.
        // The caller has to show the panel, as the home screen does with its main menu.
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
