/*
 * Holds a node's local position, rotation and scale, and derives its world matrix, rotation and
 * scale from them and the parent chain. Setters write local values and call MarkDirty, which
 * spreads down the children; world getters call Refresh, which recomputes from the parent on
 * demand. World setters convert into the parent's space and end in the local setters. SetParent is
 * the central hierarchy operation: it keeps child lists, scene roots, scene references and active
 * state in step.
 */
namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale in a hierarchy. World values are cached and recomputed lazily:
/// a change marks the subtree dirty.
/// </summary>
public partial class Transform : Component
{
    /// <summary>
    /// Null means the object is a root of its scene. The link has a counterpart, either the
    /// parent's _children entry or the scene's root entry, and both must change together.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    /// <summary>
    /// Tracked apart from _dirty so that the matrix inversion is paid only when worldToLocalMatrix
    /// is read.
    /// </summary>
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Set on every change of this transform or an ancestor; cleared by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Room for <paramref name="count"/> children, so hanging them later grows nothing (an object made ahead for them).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing keeps repeated Rotate calls from drifting away from unit length, which would
        // add scale to the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // A root's local space is world space, so the value is stored as it is; otherwise the
            // parent's inverse matrix maps it.
            if (_parent is null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so multiplying by the parent's inverse on the left
            // leaves the local part.
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>World scale as a product of local scales; exact only without skew from rotated, non-uniform parents.</summary>
    public Vector3 lossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                // A zero scale on an axis makes the matrix impossible to invert; identity is then
                // used instead of an unusable result.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Replaces the whole rotation, with world Y as the up reference.
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly so the subtree is marked once instead of once per setter.
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    // ----- conversions -----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated, so their length is kept. Points also take scale and
    /// translation, and vectors take scale but no translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ----- motion -----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(Vector3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // Multiplying on the right applies the turn about the object's own axes; the world branch
        // multiplies on the left to turn about world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(degrees, axis);
        else rotation = Quat.AngleAxis(degrees, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then the object itself. For example, an object at the
        // origin turned 180 degrees about Y around (1,0,0) has offset (-1,0,0), which becomes
        // (1,0,0), and ends at (2,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ----- hierarchy -----

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // A destroyed parent counts as none, so the object becomes a root.
        if (newParent is not null && newParent._destroyed) newParent = null;
        if (ReferenceEquals(newParent, _parent)) return;
        // Walks up from the new parent; meeting this transform there would close a loop, and walks
        // such as root would never end.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this))
            {
                Log.Warning($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
                return;
            }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // The world pose must be read before the links change, since these getters go through
            // the old parent. Without worldPositionStays the local values are kept and the object
            // moves with its new parent.
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        // Uses the current scene, so it has to come before the scene reference may change below.
        if (_parent is null) go._scene.RemoveRoot(go);
        else Scene.RemoveByReference(_parent._children, this);

        _parent = newParent;
        if (newParent is null)
        {
            go._scene.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            if (go._scene != newParent.gameObject._scene) go.SetSceneRecursive(newParent.gameObject._scene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                // Solves for local values that reproduce the saved pose under the new parent. The
                // fields are set directly and marked dirty once afterwards.
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                // World scale 3 under a parent scale of 2 gives a local scale of 1.5.
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
                _localPosition = newParent.InverseTransformPoint(worldPos);
            }
        }
        MarkDirty();
        OnParentChanged();

        // Activity depends on ancestors, so a move under an inactive parent must switch the object
        // off without altering its own flag.
        bool parentActive = newParent is null || newParent.gameObject._activeInHierarchy;
        EngineRuntime.RefreshActive(go, parentActive && go.activeSelf);
    }

    /// <summary>
    /// A divisor near zero returns the first value undivided, which avoids infinite or NaN scales.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Hook for derived transforms (UI layout) when the parent changes.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Hook for derived transforms when this transform or an ancestor moves.</summary>
    protected virtual void OnTransformChanged() { }

    public int GetSiblingIndex() => _parent is null ? gameObject._scene.RootIndexOf(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject._scene.MoveRoot(gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The clamp uses the count after removal. Moving A in A, B, C to index 5 clamps to 2 and
        // gives B, C, A; this is also how int.MaxValue means last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.OnChildOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Hook for derived transforms (layout groups) when the child order changes.</summary>
    protected virtual void OnChildOrderChanged() { }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // The first child with a matching name is taken without backtracking: if two children
            // are called "a" and only the second has "b", "a/b" yields null.
            foreach (var c in current._children)
                if (c.name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Goes backwards because SetParent removes each child from this same list.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>
    /// Returns a copy, so callers can reparent or reorder children while looping over it.
    /// </summary>
    public IEnumerable<Transform> Children() => _children.ToArray();

    // ----- caching -----

    internal void MarkDirty()
    {
        hasChanged = true;
        // Stopping here relies on a dirty node having a dirty subtree, which holds as a child's
        // Refresh brings its parent up to date first. Ten moves between two reads thus walk the
        // children once, and OnTransformChanged fires only on the change from clean to dirty.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        OnTransformChanged();
        var c = _children;
        for (int i = 0; i < c.Count; i++) c[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotation, then the
        // translation set below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The property getter refreshes the parent, and through it the ancestors. The next two
            // lines read the parent's cached fields directly and so must come after it.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// Takes over the other transform's place in the hierarchy for GameObject.ReplaceTransform:
    /// same parent, same sibling slot, same children and local values. It expects this transform to
    /// have no children yet.
    /// </summary>
    internal virtual void CopyFrom(Transform other)
    {
        _parent = other._parent;
        _children.AddRange(other._children);
        // Children still point at the replaced transform and must be redirected, or their world
        // values would keep following it.
        foreach (var c in _children) c._parent = this;
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(other);
            if (i >= 0) _parent._children[i] = this;
        }
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
