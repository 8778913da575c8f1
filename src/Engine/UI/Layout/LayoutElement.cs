/*
 * Supplies size overrides to the layout pass and lets an object resize its own rectangle to its
 * measured content. LayoutElement only holds numbers, which LayoutUtility.Get reads during a
 * rebuild, while ContentSizeFitter acts in the control step, after the sizes for that axis have
 * been calculated. Setting a property or switching either component on or off does no layout work
 * itself; it marks the enclosing layout through LayoutRebuilder.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads for its object, or takes it out of the layout.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// -1 means unset: LayoutUtility.Get skips negative values, so another element on the object or
    /// the fallback decides. Zero is a real value and takes part.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that a LayoutGroup reports, so a size set here beats the group's own on the
    /// same object, even when it is smaller.
    /// </summary>
    private int _priority = 1;

    public bool ignoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Dirty(); } }
    public float minWidth { get => _minWidth; set { _minWidth = value; Dirty(); } }
    public float minHeight { get => _minHeight; set { _minHeight = value; Dirty(); } }
    public float preferredWidth { get => _preferredWidth; set { _preferredWidth = value; Dirty(); } }
    public float preferredHeight { get => _preferredHeight; set { _preferredHeight = value; Dirty(); } }
    public float flexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; Dirty(); } }
    public float flexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; Dirty(); } }
    public int layoutPriority { get => _priority; set { _priority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Dirty() => LayoutRebuilder.MarkLayoutForRebuild(transform as RectTransform);
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}

/// <summary>Sizes its own rectangle to its minimum or preferred layout size.</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _h, _v;
    public FitMode horizontalFit { get => _h; set { _h = value; Dirty(); } }
    public FitMode verticalFit { get => _v; set { _v = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _h);
    public void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        // The preferred size is never below the minimum, because LayoutUtility takes the larger:
        // minimum 50 and preferred 30 fit to 50.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    private void Dirty() => LayoutRebuilder.MarkLayoutForRebuild(transform as RectTransform);
    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
