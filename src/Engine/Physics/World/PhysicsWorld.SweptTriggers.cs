namespace Engine;

/// <summary>
/// Fast triggers. A trigger on a body that moves farther in one step than its own size would
/// pass through a wall or a creature between two steps; such a trigger also reports every
/// collider (and static geometry) its shape crossed on the way, and the enters of its pairs
/// go out nearest first along the path.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>Distance along the path at which a fast trigger met the other side of a pair, by pair key.</summary>
    private readonly Dictionary<long, float> _sweptDistance = new(64);
    private readonly HashSet<int> _fastTriggers = new(64);
    private readonly List<int> _slotsScratch = new(256);
    private readonly List<long> _pairsScratch = new(256);
    // Made with the world, not at the first fast trigger of a fight.
    private readonly Comparison<long> _byPathDistance;

    public PhysicsWorld() => _byPathDistance = ComparePathDistance;

    private void RecordStepStarts()
    {
        _sweptDistance.Clear();
        _fastTriggers.Clear();
        for (var i = 0; i < _bodyOrder.Count; i++)
        {
            var b = _bodyOrder[i];
            b._stepFrom = b._position;
        }
    }

    /// <summary>Adds the pairs a fast trigger's shape crossed between its step start and now.</summary>
    private void SweepTrigger(Collider t)
    {
        var body = t._body;
        if (body is null) return;
        var move = body._position - body._stepFrom;
        var distance = move.Length();
        var size = t._shape.max - t._shape.min;
        var smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        if (!(distance > smallest) || !float.IsFinite(distance)) return;

        var dir = move / distance;
        var half = size * 0.5f;
        var start = (t._shape.min + t._shape.max) * 0.5f - move;
        var cast = new Cast
        {
            kind = CastKind.Box, origin = start, dir = dir, half = half, rotation = Quaternion.Identity,
            ext = half, mask = Physics.AllLayers, triggers = true,
        };
        _fastTriggers.Add(t._serial);

        foreach (var g in _geometry)
        {
            if (g.geometry is null || !LayersCollide(t.layer, g.layer)) continue;
            if (!CastGeometry(g.geometry, cast, distance, out var gh)) continue;
            Touch(_triggerPairs, t, g);
            NoteSweep(t, g, gh.distance);
        }

        _queryIds.Clear();
        _grid.Query(Vector3.Min(start, start + move) - half, Vector3.Max(start, start + move) + half, _queryIds);
        _queryIds.Sort();
        foreach (var id in _queryIds)
        {
            var o = _colliders[id];
            if (o is null || ReferenceEquals(o, t) || !TriggerPairAllowed(t, o)) continue;
            float at;
            if (ShapeMath.Overlaps(WorldShape.Aabb(start - half, start + half), o._shape)) at = 0f;
            else if (CastAgainst(cast, o._shape, distance, out var ct, out _, out _)) at = ct;
            else continue;
            Touch(_triggerPairs, t, o);
            NoteSweep(t, o, at);
        }
    }

    private int ComparePathDistance(long x, long y)
    {
        var dx = _sweptDistance.TryGetValue(x, out var a) ? a : float.MaxValue;
        var dy = _sweptDistance.TryGetValue(y, out var b) ? b : float.MaxValue;
        return dx != dy ? dx.CompareTo(dy) : x.CompareTo(y);
    }

    private void NoteSweep(Collider t, Collider o, float at)
    {
        var key = PairKey(t, o);
        if (!_sweptDistance.TryGetValue(key, out var known) || at < known) _sweptDistance[key] = at;
    }

    /// <summary>
    /// Puts each fast trigger's pairs in path order within the slots they already hold in the
    /// key order, so other pairs keep theirs. Pairs a fast trigger overlaps only at its end
    /// count as met at the end of the path.
    /// </summary>
    private void OrderFastTriggerPairs(Dictionary<long, PairState> pairs)
    {
        if (_fastTriggers.Count == 0) return;
        foreach (var serial in _fastTriggers)
        {
            _slotsScratch.Clear();
            _pairsScratch.Clear();
            for (var i = 0; i < _keys.Count; i++)
            {
                var k = _keys[i];
                if ((int)(k >> 32) != serial && (int)(uint)k != serial) continue;
                _slotsScratch.Add(i);
                _pairsScratch.Add(k);
            }
            if (_pairsScratch.Count < 2) continue;
            _pairsScratch.Sort(_byPathDistance);
            for (var i = 0; i < _slotsScratch.Count; i++) _keys[_slotsScratch[i]] = _pairsScratch[i];
        }
    }
}
