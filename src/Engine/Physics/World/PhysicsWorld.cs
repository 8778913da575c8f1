namespace Engine;

/// <summary>
/// The simulation: registered colliders and bodies, the spatial hash, the static
/// geometry sources, the settings behind <see cref="Physics"/>, and the pair states
/// that turn into notices. One per engine world; an engine reset drops it.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private static PhysicsWorld? s_current;

    /// <summary>The live world, made (with its frame-loop system) on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            if (s_current is not null) return s_current;
            s_current = new PhysicsWorld();
            EngineLoop.GetOrAddSystem<PhysicsSystem>();
            return s_current;
        }
    }

    internal static PhysicsWorld? CurrentOrNull => s_current;

    internal static void Drop()
    {
        s_current?.Clear();
        s_current = null;
    }

    // ----- settings -----
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;
    private readonly uint[] _ignoreLayers = new uint[32];

    public bool LayersCollide(int a, int b) => (_ignoreLayers[a & 31] & (1u << (b & 31))) == 0;

    public void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if (ignore)
        {
            _ignoreLayers[a] |= 1u << b;
            _ignoreLayers[b] |= 1u << a;
        }
        else
        {
            _ignoreLayers[a] &= ~(1u << b);
            _ignoreLayers[b] &= ~(1u << a);
        }
        // A pair that may now collide must be re-examined by sleeping bodies too.
        foreach (var body in _bodyOrder) body.WakeUp();
    }

    // ----- registry -----
    private const float GridCell = 4f;
    private readonly HashGrid _grid = new(GridCell);
    // Room for a crowded world's colliders and bodies: shown pooled instances register theirs mid-game.
    private readonly List<Collider?> _colliders = new(1024);
    private readonly Stack<int> _freeColliderSlots = new(256);
    private readonly List<Collider> _colliderOrder = new(1024);
    private readonly List<Rigidbody> _bodyOrder = new(512);
    private readonly List<StaticGeometryCollider> _geometry = new();
    private int _nextSerial = 1;
    private readonly List<Collider> _scratchColliders = new();

    internal IReadOnlyList<Rigidbody> bodies => _bodyOrder;

    private void Clear()
    {
        foreach (var c in _colliderOrder)
        {
            c._slot = -1;
            c._world = null;
            c._body = null;
        }
        foreach (var b in _bodyOrder)
        {
            b._slot = -1;
            b._world = null;
            b._colliders.Clear();
        }
        _colliderOrder.Clear();
        _bodyOrder.Clear();
        _colliders.Clear();
        _geometry.Clear();
        _triggerPairs.Clear();
        _collisionPairs.Clear();
    }

    public void AddCollider(Collider c)
    {
        if (c._slot >= 0 || c.IsDestroyed) return;
        c._world = this;
        if (c._serial == 0) c._serial = _nextSerial++;
        if (_freeColliderSlots.Count > 0)
        {
            c._slot = _freeColliderSlots.Pop();
            _colliders[c._slot] = c;
        }
        else
        {
            c._slot = _colliders.Count;
            _colliders.Add(c);
        }
        InsertBySerial(_colliderOrder, c, static x => x._serial);
        if (c is StaticGeometryCollider g)
        {
            InsertBySerial(_geometry, g, static x => x._serial);
            WakeAll();
            return;
        }
        Attach(c, c.FindBody());
        RefreshShape(c, force: true);
        WakeNear(c._shape.min, c._shape.max);
    }

    public void RemoveCollider(Collider c)
    {
        if (c._slot < 0 || !ReferenceEquals(c._world, this)) return;
        if (c is StaticGeometryCollider g)
        {
            _geometry.Remove(g);
            WakeAll();
        }
        else
        {
            _grid.Remove(c._slot);
            WakeNear(c._shape.min, c._shape.max);
        }
        Attach(c, null);
        _colliders[c._slot] = null;
        _freeColliderSlots.Push(c._slot);
        c._slot = -1;
        _colliderOrder.Remove(c);
    }

    /// <summary>A size, centre or trigger switch changed.</summary>
    public void OnColliderChanged(Collider c)
    {
        if (c._slot < 0) return;
        if (c is not StaticGeometryCollider) RefreshShape(c, force: true);
        c._body?.WakeUp();
        WakeNear(c._shape.min, c._shape.max);
    }

    public void AddBody(Rigidbody b)
    {
        if (b._slot >= 0 || b.IsDestroyed) return;
        b._world = this;
        if (b._serial == 0) b._serial = _nextSerial++;
        b._slot = 0;
        InsertBySerial(_bodyOrder, b, static x => x._serial);
        b._position = b.transform.position;
        b._rotation = b.transform.rotation;
        b._poseKnown = true;
        b.ResetInterpolation();
        b.WakeUp();
        // Colliders below the body now move with it (unless a nearer body owns them).
        b.gameObject.GetComponentsInChildren(true, _scratchColliders);
        foreach (var c in _scratchColliders)
            if (c._slot >= 0 && ReferenceEquals(c._world, this)) Attach(c, c.FindBody());
    }

    public void RemoveBody(Rigidbody b)
    {
        if (b._slot < 0 || !ReferenceEquals(b._world, this)) return;
        b._slot = -1;
        _bodyOrder.Remove(b);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(b._colliders);
        foreach (var c in _scratchColliders)
        {
            var other = c.FindBody();
            Attach(c, other is not null && !ReferenceEquals(other, b) && other._slot >= 0 ? other : null);
        }
        b._colliders.Clear();
        b._poseKnown = false;
    }

    public void OnBodyTeleported(Rigidbody b)
    {
        if (b._slot < 0) return;
        foreach (var c in b._colliders) RefreshShape(c, force: false);
    }

    private static void Attach(Collider c, Rigidbody? body)
    {
        if (body is not null && body._slot < 0) body = null;
        if (ReferenceEquals(c._body, body)) return;
        c._body?._colliders.Remove(c);
        c._body = body;
        if (body is null) return;
        // Keep a body's colliders in creation order.
        var list = body._colliders;
        var i = list.Count;
        while (i > 0 && list[i - 1]._serial > c._serial) i--;
        list.Insert(i, c);
    }

    private static void InsertBySerial<T>(List<T> list, T item, Func<T, int> serial)
    {
        var s = serial(item);
        var i = list.Count;
        while (i > 0 && serial(list[i - 1]) > s) i--;
        list.Insert(i, item);
    }

    /// <summary>Rebuilds a collider's world shape from its transform when it moved (or always).</summary>
    private void RefreshShape(Collider c, bool force)
    {
        var t = c.transform;
        var m = t.localToWorldMatrix;
        if (!force && m == c._poseKey) return;
        c._poseKey = m;
        c._shape = c.BuildShape(m, t.rotation, t.lossyScale);
        _grid.Set(c._slot, c._shape.min, c._shape.max);
    }

    /// <summary>Moves a collider's shape with its body without reading the transform back.</summary>
    private void ShiftShape(Collider c, Vector3 delta)
    {
        c._shape.Translate(delta);
        _grid.Set(c._slot, c._shape.min, c._shape.max);
    }

    private void WakeAll()
    {
        foreach (var b in _bodyOrder) b.WakeUp();
    }

    private readonly List<int> _wakeIds = new();

    private void WakeNear(Vector3 min, Vector3 max)
    {
        _wakeIds.Clear();
        var pad = new Vector3(0.05f);
        _grid.Query(min - pad, max + pad, _wakeIds);
        foreach (var id in _wakeIds)
            if (_colliders[id] is { _body: { } b }) b.WakeUp();
    }

    /// <summary>
    /// Reads every transform moved by hand since the last step: bodies adopt their new
    /// pose (a teleport), colliders rebuild their shapes.
    /// </summary>
    public void SyncTransforms(bool refreshAttachments)
    {
        // Interpolated bodies show a drawn pose between steps; simulation reads the real one.
        RestoreDrawnPoses();
        foreach (var b in _bodyOrder) SyncBody(b);
        if (refreshAttachments)
            foreach (var c in _colliderOrder)
                if (c is not StaticGeometryCollider) Attach(c, c.FindBody());
        foreach (var c in _colliderOrder)
            if (c is not StaticGeometryCollider) RefreshShape(c, force: false);
        _grid.RecomputeBounds();
        // A sync by hand (an origin shift, say) mid-frame keeps the frame's drawn poses.
        if (refreshAttachments) ApplyDrawnPoses(_drawnFraction);
    }

    internal Collider? ColliderAt(int slot) => _colliders[slot];
}
