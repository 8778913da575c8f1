/*
 * Measures and places the children of row, column and grid containers. A rebuild takes a group
 * through four calls in order: horizontal input, horizontal set, vertical input, vertical set. The
 * first one fills rectChildren, which the later three reuse, so it has to run before them. The
 * input calls store totals that a parent group reads through LayoutUtility, and that rows and
 * columns read back when they hand out space. Widths are settled before heights are measured,
 * which lets a flexible grid derive its row count from its width.
 */
namespace Engine.UI;

/// <summary>Base of the groups that arrange their active children: padding, alignment and the sizes they report.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Children that take part in the layout, in sibling order. Only CalculateLayoutInputHorizontal
    /// refills it, so the other steps see the children as they were at that moment.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// X holds the width totals and Y the height totals, padding included. SetLayoutInputForAxis
    /// writes one axis and leaves the other alone.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>
    /// Null becomes an empty offset, so the calculations can read padding without a check.
    /// Assigning marks the layout; changing a field of the returned object does not.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public RectTransform rectTransform => RectTransforms.Of(this);

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var rt = rectTransform;
        for (var i = 0; i < rt.childCount; i++)
        {
            // Tests the child's own active flag, so a switched-off child takes no space and leaves
            // no gap.
            if (rt.GetChild(i) is not RectTransform child || !child.gameObject.activeSelf) continue;
            var ignored = false;
            // An ignorer counts only while it is enabled: disabling a LayoutElement that has
            // ignoreLayout set puts the child back into the flow.
            foreach (var c in child.Live())
                if (c is ILayoutIgnorer { ignoreLayout: true } && c is Behaviour { isActiveAndEnabled: true }) { ignored = true; break; }
            if (!ignored) rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>
    /// Reads the anchor as a 3 by 3 grid, with the column in value % 3 and the row in value / 3,
    /// each scaled to 0, 0.5 or 1. A value of 5 gives 1 along x and 0.5 along y. The division must
    /// stay an integer one, before the multiplication.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of a size starts along an axis, from the left or the top, after alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        var available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        // With width 200, padding 10 on both sides and content 100, the surplus is 80: alignment 0
        // starts at 10, 0.5 at 50 and 1 at 90. Content that is too large makes the surplus
        // negative, so with a non-zero alignment the start moves back towards or past the near
        // edge.
        var surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>
    /// Form for children whose size the group does not control: the child's own sizeDelta goes back
    /// in as the size.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos,
            axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y);

    protected void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(transform as RectTransform);
    protected override void OnEnable() => SetDirty();
    /// <summary>
    /// Marks from the parent, whose layout may depend on the sizes this group reported. Without a
    /// RectTransform parent the cast gives null and nothing is marked.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(transform.parent as RectTransform);
}

/// <summary>Shared work of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    /// <summary>
    /// With control on, the group writes a child's size from its layout elements; with it off,
    /// sizeDelta is taken as fixed and the child is only positioned. Force raises a child's
    /// flexible share to at least 1 in both cases.
    /// </summary>
    private bool _forceW = true, _forceH = true, _controlW = true, _controlH = true, _reverse;

    public float spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool childForceExpandWidth { get => _forceW; set { _forceW = value; SetDirty(); } }
    public bool childForceExpandHeight { get => _forceH; set { _forceH = value; SetDirty(); } }
    public bool childControlWidth { get => _controlW; set { _controlW = value; SetDirty(); } }
    public bool childControlHeight { get => _controlH; set { _controlH = value; SetDirty(); } }
    public bool reverseArrangement { get => _reverse; set { _reverse = value; SetDirty(); } }

    /// <summary>
    /// Stores the group's totals for one axis: children add up along the main axis, and the largest
    /// one counts across it. The children must have calculated their own input for this axis first,
    /// which the rebuilder ensures by going from the leaves up.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        var control = axis == 0 ? _controlW : _controlH;
        var force = axis == 0 ? _forceW : _forceH;
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        // True on the cross axis, which is y for a row and x for a column; false on the axis the
        // children follow each other along.
        var alongOther = isVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, control, force, out var min, out var pref, out var flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + _spacing;
                totalPref += pref + _spacing;
                totalFlex += flex;
            }
        }
        // The loop added one spacing per child, but n children have n - 1 gaps. Three children of
        // 50 with spacing 10 and no padding give 180 - 10 = 170. An empty group added none, hence
        // the count test.
        if (!alongOther && rectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPref -= _spacing;
        }
        // Keeps preferred at or above minimum, so the difference that SetChildrenAlongAxis divides
        // by is positive whenever it is not zero.
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    /// <summary>
    /// Places the children along one axis from the totals CalcAlongAxis stored, so that must have
    /// run for the same axis. Across the main axis each child is placed independently; along it
    /// they share out the surplus or shrink together.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        var control = axis == 0 ? _controlW : _controlH;
        var force = axis == 0 ? _forceW : _forceH;
        var align = GetAlignmentOnAxis(axis);
        var alongOther = isVertical ^ (axis == 1);
        var count = rectChildren.Count;
        if (alongOther)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, force, out var min, out var pref, out var flex);
                // A child with a flexible share fills the space inside the padding; others stop at
                // their preferred size. With inner 180, minimum 20 and preferred 50, the result is
                // 180 or 50. A minimum above inner overflows.
                var required = ClampMinFirst(inner, min, flex > 0 ? size : pref);
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // The slot is already aligned, so this aligns the child inside it: a slot of
                    // 180 and a child of 60 at alignment 0.5 move the child in by another 60.
                    SetChildAlongAxis(child, axis, start + (required - own) * align);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible share the whole block moves by the alignment; the padding comes off
            // first because GetStartOffset adds it again. Otherwise the surplus is split by share:
            // 60 spare over shares 1 and 2 gives a multiplier of 20, so 20 and 40 extra.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float lerp = 0;
        var tMin = GetTotalMinSize(axis); var tPref = GetTotalPreferredSize(axis);
        // Below the preferred total, every child gets the same fraction of its own range. Totals
        // of 100 and 200 in a size of 150 give 0.5, so a child with 20 and 60 gets 40. The test
        // avoids dividing by zero, and the clamp holds children at their minimum when space is
        // shorter still, so they overflow.
        if (tMin != tPref) lerp = Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f);
        for (var k = 0; k < count; k++)
        {
            // Reversing changes only which child comes next; positions still run from the left or
            // the top.
            var child = rectChildren[_reverse ? count - 1 - k : k];
            GetChildSizes(child, axis, control, force, out var min, out var pref, out var flex);
            var childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                // Moves the child within its slot only; pos below advances by the slot size, so
                // neighbours keep their places.
                SetChildAlongAxis(child, axis, pos + (childSize - own) * align);
            }
            pos += childSize + _spacing;
        }
    }

    // The minimum wins over the maximum when they cross (a child that cannot shrink enough).
    private static float ClampMinFirst(float v, float min, float max) => v < min ? min : v > max ? max : v;

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool force, out float min, out float pref, out float flex)
    {
        if (!control)
        {
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            // Equal minimum and preferred sizes keep a child that is not controlled from being
            // given a shrunken slot. Force can still widen the slot around it.
            pref = min;
            flex = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (force) flex = MathF.Max(flex, 1);
    }
}

/// <summary>Arranges children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base call collects the children, so it must come before CalcAlongAxis loops over them.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Arranges children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Collects the children first, as in the row, but x is the cross axis here: the widest child
    /// sets the width, and the heights add up later.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Arranges children in a grid of equal cells.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Corner _startCorner;
    private Axis _startAxis;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Constraint _constraint;
    private int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis startAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the grid divides by it to get rows or columns.
    /// </summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minCols, prefCols;
        var n = rectChildren.Count;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minCols = prefCols = _constraintCount; break;
            // Rounds up so that a part-filled column counts, while the 0.001 absorbs rounding
            // error: 7 children in 2 rows give 3.499 and so 4 columns, 6 give 2.999 and so 3.
            case Constraint.FixedRowCount: minCols = prefCols = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            // A flexible grid can shrink to one column but prefers a near-square shape: 10
            // children give a root of 3.16, so 4 columns.
            default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Each column counts as cell plus spacing, so one spacing comes off the end: 3 columns of
        // 100 with spacing 10 need 320 plus padding. The flexible value of -1 reads as unset in
        // LayoutUtility.
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minCols - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * prefCols - _spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = rectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount: minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: minRows = _constraintCount; break;
            default:
                var width = rectTransform.rect.width;
                // Adding one spacing to the inner width makes up for the missing gap after the
                // last column: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3
                // columns, so 10 children take 4 rows. At least one column is kept however narrow
                // the group is.
                var cellsX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)cellsX);
                break;
        }
        var minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        // Minimum and preferred are the same because the row count is already decided at this
        // point.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Works out columns and rows on both passes, since a child's place depends on both, but writes
    /// only the given axis.
    /// </summary>
    private void SetCells(int axis)
    {
        var n = rectChildren.Count;
        // Besides saving work, this keeps the upper bounds of the clamps below at 1 or more;
        // Math.Clamp throws when its maximum is under its minimum.
        if (n == 0) return;
        var r = rectTransform.rect;
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
        }
        else
        {
            // A step of zero or less would never fill the width, so the count is unlimited here
            // and the clamps below cut it to what the children need.
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((r.height - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        // Splits the corner into two flags, right and lower: LowerLeft is 2, giving 0 for x and 1
        // for y.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        // perMain is the length of a full line along the start axis; actualX and actualY are the
        // columns and rows in use, so alignment works on the occupied block. Five children with
        // room for 3 across and 2 down use 3 columns and 2 rows.
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // With perMain 3, child 5 lands in column 2, row 1 when lines run horizontally, and in
            // column 1, row 2 when they run vertically.
            if (_startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors within the columns in use, not those that would fit: of 3 columns, 0 becomes
            // 2.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
