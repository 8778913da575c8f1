namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot, an anchored position and a size delta. The anchored position is kept when
/// the parent's rectangle changes or the element moves to another parent, and the plain local
/// position follows, so world positions, hierarchy and component look-ups work as for any transform.
/// </summary>
public partial class RectTransform : Transform
{
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    // The parent and its rectangle the local position was last placed against.
    private Transform? _parentUsed;
    private Rect _parentRectUsed;
    private Rect _lastRect = new(-50f, -50f, 100f, 100f);

    /// <summary>Bumped on every change of any rectangle; the UI system re-reads layouts when it moves.</summary>
    internal static int Epoch;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; var ap = anchoredPosition; _anchorMin = value; Replace(ap); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; var ap = anchoredPosition; _anchorMax = value; Replace(ap); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; var ap = anchoredPosition; _pivot = value; Replace(ap); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; var ap = anchoredPosition; _sizeDelta = value; Replace(ap); }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(_parentRectUsed);
        }
        set
        {
            Sync();
            var target = AnchorReference(_parentRectUsed) + value;
            var lp = localPosition;
            if (lp.X == target.X && lp.Y == target.Y) return;
            localPosition = new Vector3(target.X, target.Y, lp.Z);
            Epoch++;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var ap = anchoredPosition; return new Vector3(ap.X, ap.Y, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; localPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - (anchoredPosition - _sizeDelta * _pivot);
            var ap = anchoredPosition + change * (Vector2.One - _pivot);
            _sizeDelta -= change;
            Replace(ap);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            var ap = anchoredPosition + change * _pivot;
            _sizeDelta += change;
            Replace(ap);
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            Sync();
            var size = SizeIn(_parentRectUsed);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var i = (int)axis;
        var parentSize = i == 0 ? _parentRectUsed.width : _parentRectUsed.height;
        var sd = _sizeDelta;
        var v = size - parentSize * (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = v; else sd.Y = v;
        sizeDelta = sd;
    }

    /// <summary>Anchors the element to one edge of its parent, at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var a = end ? 1f : 0f;
        var ap = anchoredPosition;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta;
        var p = axis == 0 ? _pivot.X : _pivot.Y;
        var pos = end ? -inset - size * (1 - p) : inset + size * p;
        if (axis == 0) { amin.X = amax.X = a; sd.X = size; ap.X = pos; }
        else { amin.Y = amax.Y = a; sd.Y = size; ap.Y = pos; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd;
        Replace(ap);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        for (var i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    private Vector2 SizeIn(Rect parentRect) => new(
        parentRect.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X,
        parentRect.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);

    private Vector2 AnchorReference(Rect parentRect)
    {
        var refX = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X;
        var refY = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y;
        return new Vector2(parentRect.xMin + parentRect.width * refX, parentRect.yMin + parentRect.height * refY);
    }

    private Rect CurrentParentRect() => parent is RectTransform prt ? prt.rect : default;

    protected override void OnParentChanged()
    {
        // The old parent's rectangle changes layout and drawing too.
        if (_parentUsed is RectTransform old)
        {
            UICanvasTracker.MarkCanvasOf(old);
            LayoutRebuilder.MarkLayoutForRebuild(old);
        }
        Sync();
        UICanvasTracker.MarkCanvasOf(this);
        LayoutRebuilder.MarkLayoutForRebuild(this);
        foreach (var g in GetComponents<Graphic>()) g.SetVerticesDirty();
    }

    protected override void OnChildOrderChanged()
    {
        // Sibling order is draw order and layout order.
        UICanvasTracker.MarkCanvasOf(this);
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    /// <summary>Re-places against a new parent or a parent whose rectangle changed, keeping the anchored position.</summary>
    internal void Sync()
    {
        var p = parent;
        var pr = CurrentParentRect();
        if (ReferenceEquals(p, _parentUsed) && pr == _parentRectUsed) return;
        var lp = localPosition;
        var ap = new Vector2(lp.X, lp.Y) - AnchorReference(_parentRectUsed);
        _parentUsed = p;
        _parentRectUsed = pr;
        Place(ap);
    }

    private void Replace(Vector2 anchored)
    {
        Sync();
        Place(anchored);
    }

    private void Place(Vector2 anchored)
    {
        var target = AnchorReference(_parentRectUsed) + anchored;
        var lp = localPosition;
        if (lp.X != target.X || lp.Y != target.Y) localPosition = new Vector3(target.X, target.Y, lp.Z);
        Epoch++;
        var size = SizeIn(_parentRectUsed);
        var r = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (r != _lastRect)
        {
            _lastRect = r;
            UICanvasTracker.MarkResized(this);
        }
        // Children follow this rectangle.
        for (var i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform child) child.Sync();
    }
}
