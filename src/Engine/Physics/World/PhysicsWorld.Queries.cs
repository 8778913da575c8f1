/*
 * Answers ray, sphere and box casts and overlap tests against the collider grid and the static
 * geometry sources. A public cast normalises its direction, packs its arguments into a Cast and
 * hands it to RunCast, which tests the static geometry first and then the colliders. Queries that
 * gather many results leave them in _hits or _overlaps and return a count; the caller then copies
 * them out with TakeHits or TakeOverlaps before another query clears the list. The lists of hits,
 * overlaps, candidate ids and boxes are shared by the whole world, so one query must finish before
 * the next begins.
 */
namespace Engine;

/// <summary>
/// Ray casts, sphere and box casts, and overlaps. Every query sees the colliders at
/// their pose of the last step (or the last <see cref="Physics.SyncTransforms"/>) and the
/// static geometry as it is now. A cast reports each collider once, at its nearest
/// hit, and never a collider it starts inside; all the boxes of a static-geometry
/// source count as one collider. Hit lists are sorted nearest first, ties by the
/// creation order of the colliders; overlap lists go by creation order.
/// </summary>
internal sealed partial class PhysicsWorld
{
    // Made with the world, not at a first blast or cast mid-fight.
    private static readonly Comparison<Hit> s_nearestFirst = static (x, y) => x.distance != y.distance ? x.distance.CompareTo(y.distance) : x.collider._serial.CompareTo(y.collider._serial);
    private static readonly Comparison<Collider> s_bySerial = static (a, b) => a._serial.CompareTo(b._serial);

    /// <summary>Hits this far past the asked distance still count (a ray to a resting surface must find it).</summary>
    private const float QueryTolerance = 1e-5f;

    /// <summary>Edge, in source cells, of the blocks a cast walks through static geometry.</summary>
    private const float GeometryWalkCells = 2f;

    /// <summary>
    /// CastAgainst sends anything but Ray and Sphere to the box sweep, so a new kind needs its own
    /// case there.
    /// </summary>
    private enum CastKind : byte { Ray, Sphere, Box }

    /// <summary>
    /// One cast request. dir must have unit length, because hit distances are read as lengths along
    /// it.
    /// </summary>
    private struct Cast
    {
        public CastKind kind;
        public Vector3 origin, dir;
        public float radius;
        public Quaternion rotation;
        public Vector3 half;
        /// <summary>Half size of the cast shape's world bounds.</summary>
        public Vector3 ext;
        /// <summary>
        /// One bit per layer: layer 3 is accepted when bit value 8 is set.
        /// </summary>
        public int mask;
        public bool triggers;
        /// <summary>Static geometry is left out (only colliders are tested).</summary>
        public bool collidersOnly;
    }

    /// <summary>
    /// A null collider means "no hit yet". CastGeometry leaves it null, and RunCast fills it in
    /// with the geometry's collider.
    /// </summary>
    private struct Hit
    {
        public Collider collider;
        public float distance;
        public Vector3 point, normal;

        public readonly RaycastHit ToRaycastHit() => new(collider, point, normal, distance);
    }

    /// <summary>
    /// Filled only by casts that ask for all hits, but cleared by each RunCast, so a nearest-hit
    /// cast also discards the previous results.
    /// </summary>
    private readonly List<Hit> _hits = new(256);
    /// <summary>
    /// Scratch list of grid candidates, used by both CastColliders and Overlap.
    /// </summary>
    private readonly List<int> _queryIds = new(256);
    private readonly List<Collider> _overlaps = new(256);

    /// <summary>
    /// UseGlobal defers to the world's queriesHitTriggers; a value other than that or Collide
    /// leaves triggers out.
    /// </summary>
    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static bool Accepts(in Cast c, Collider col) =>
        (c.mask & (1 << col.layer)) != 0 && (c.triggers || !col.isTrigger);

    /// <summary>
    /// Exact test of one shape, up to maxT. A ray's hit point is worked out from its distance,
    /// while the sweeps give their own contact point, since the origin of a swept shape is its
    /// centre and not the place it touches.
    /// </summary>
    private static bool CastAgainst(in Cast c, in WorldShape s, float maxT, out float t, out Vector3 n, out Vector3 p)
    {
        switch (c.kind)
        {
            case CastKind.Ray:
                if (!ShapeMath.RayShape(c.origin, c.dir, maxT, s, out t, out n)) { p = default; return false; }
                p = c.origin + c.dir * t;
                return true;
            case CastKind.Sphere:
                return ShapeMath.SweepSphere(c.origin, c.dir, maxT, c.radius, s, out t, out n, out p);
            default:
                return ShapeMath.SweepBox(c.origin, c.rotation, c.half, c.dir, maxT, s, out t, out n, out p);
        }
    }

    /// <summary>
    /// Equal distances go to the lower serial, so the winner does not depend on the order of
    /// testing: of two hits at 5 with serials 7 and 3, serial 3 wins either way.
    /// </summary>
    private static bool Better(float t, Collider c, in Hit best) =>
        best.collider is null || t < best.distance || (t == best.distance && c._serial < best.collider._serial);

    // -------------------------------------------------------------- casting

    /// <summary>Nearest hit (all=false) or every collider's nearest hit (all=true, into _hits).</summary>
    private bool RunCast(in Cast c, float maxDistance, bool all, out Hit nearest)
    {
        nearest = default;
        _hits.Clear();
        // The negated comparison turns away NaN as well as negative distances. Zero is allowed and
        // still reaches as far as the tolerance.
        if (!(maxDistance >= 0f) || !Rigidbody.IsFinite(c.origin)) return false;
        var maxT = float.IsPositiveInfinity(maxDistance) ? maxDistance : maxDistance + QueryTolerance;

        // Terrain first: it usually ends a ray early, and the colliders' walk stops there too.
        foreach (var g in _geometry)
        {
            if (c.collidersOnly || g.geometry is null || (c.mask & (1 << g.layer)) == 0) continue;
            // Looking for the nearest hit, each find shortens the reach for what follows;
            // gathering all hits keeps the full reach, as a farther collider must still be
            // reported.
            var limit = all || nearest.collider is null ? maxT : MathF.Min(maxT, nearest.distance);
            if (!CastGeometry(g.geometry, c, limit, out var h)) continue;
            // Must be set before the hit is compared or sorted, because both break ties by the
            // collider's serial.
            h.collider = g;
            if (all) _hits.Add(h);
            else if (Better(h.distance, g, nearest)) nearest = h;
        }
        CastColliders(c, all || nearest.collider is null ? maxT : MathF.Min(maxT, nearest.distance), all, ref nearest);
        if (all)
        {
            _hits.Sort(s_nearestFirst);
            return _hits.Count > 0;
        }
        return nearest.collider is not null;
    }

    /// <summary>
    /// Carries a ray through the grid's cells. It is a struct passed by ref, so the best hit
    /// gathers in the caller's copy and has to be read back after the walk.
    /// </summary>
    private struct RayVisitor : IRayCellVisitor
    {
        public PhysicsWorld world;
        public Cast cast;
        public float maxT;
        public bool all;
        public int stamp;
        public Hit best;

        public bool Visit(List<int> ids, float tEnter)
        {
            // Cells are entered in order of distance, so one entered beyond the best hit cannot
            // hold a nearer one. The comparison is strict: with a best of 4, a cell entered at
            // exactly 4 is still visited, as it may hold a tie with a lower serial.
            if (!all && best.collider is not null && tEnter > best.distance) return false;
            foreach (var id in ids)
            {
                // A collider can be listed in several cells. The stamp lets it be tested once per
                // walk; without it, an "all" cast would report it repeatedly.
                if (world._grid.Seen(id, stamp)) continue;
                world.TestCollider(cast, id, maxT, all, ref best);
            }
            return true;
        }
    }

    private void TestCollider(in Cast c, int id, float maxT, bool all, ref Hit best)
    {
        // A slot can be empty, hence the null check. The test uses the shape stored at the last
        // pose sync, not the live transform.
        var col = _colliders[id];
        if (col is null || !Accepts(c, col)) return;
        var limit = all || best.collider is null ? maxT : MathF.Min(maxT, best.distance);
        if (!CastAgainst(c, col._shape, limit, out var t, out var n, out var p)) return;
        var h = new Hit { collider = col, distance = t, point = p, normal = n };
        if (all) _hits.Add(h);
        else if (Better(t, col, best)) best = h;
    }

    private void CastColliders(in Cast c, float maxT, bool all, ref Hit best)
    {
        if (_grid.count == 0) return;
        if (c.kind == CastKind.Ray)
        {
            // Starts from the hit already found in static geometry, so the walk can stop there and
            // the tie rule spans both sources.
            var v = new RayVisitor { world = this, cast = c, maxT = maxT, all = all, stamp = _grid.BeginWalk(), best = best };
            // Indexed: a foreach over the read-only view would box its enumerator on every ray.
            var large = _grid.large;
            // Large colliders are tested ahead of the cell walk. A hit among them shortens the
            // walk, and the shared stamp keeps them from being tested again.
            for (int i = 0; i < large.Count; i++)
            {
                int id = large[i];
                if (!_grid.Seen(id, v.stamp)) TestCollider(c, id, maxT, all, ref v.best);
            }
            _grid.WalkRay(c.origin, c.dir, maxT, ref v);
            if (!all) best = v.best;
            return;
        }
        // Shapes: everything in the swept bounds, cut to where colliders are.
        var end = maxT;
        if (_grid.TryGetBounds(out var gmin, out var gmax))
        {
            // Growing the grid's bounds by the shape's extents lets its centre be clipped as a
            // plain ray. With bounds from 0 to 10 on X, extent 1 and a start at -5 heading +X, the
            // exit is at 16, so a reach of 100 is cut to 16.
            if (!HashGrid.ClipRay(c.origin, c.dir, gmin - c.ext, gmax + c.ext, out _, out var tOut) || tOut < 0f)
            {
                // Missing the grid's bounds ends the cast only when there are no large colliders;
                // otherwise the query goes on with the reach uncut.
                if (_grid.large.Count == 0) return;
            }
            else end = MathF.Min(end, tOut);
        }
        // An infinite reach times a zero direction component would give NaN bounds, so the
        // candidate box shrinks to the start. Candidates found are still tested up to maxT.
        if (float.IsPositiveInfinity(end)) end = 0f;
        var a = c.origin;
        var b = c.origin + c.dir * end;
        _queryIds.Clear();
        // The box encloses the whole sweep, so a diagonal cast also collects colliders off its
        // path; the exact test drops them.
        _grid.Query(Vector3.Min(a, b) - c.ext, Vector3.Max(a, b) + c.ext, _queryIds);
        _queryIds.Sort();
        foreach (var id in _queryIds) TestCollider(c, id, maxT, all, ref best);
    }

    /// <summary>
    /// Walks the geometry's cells along the cast, nearest first, and tests the boxes of
    /// each cell (grown by the cast shape); stops once a hit lies before the next cell.
    /// </summary>
    private bool CastGeometry(IStaticGeometry geo, in Cast c, float maxT, out Hit hit)
    {
        hit = default;
        // A source with its own ray cast answers rays directly. Sphere and box casts go through
        // the block walk below.
        if (c.kind == CastKind.Ray && geo is IStaticGeometryRaycast fast)
        {
            // A negative, NaN or too distant answer counts as a miss, whatever the source
            // returned.
            if (!fast.Raycast(c.origin, c.dir, maxT, out var ft, out var fn) || !(ft >= 0f) || ft > maxT) return false;
            hit = new Hit { distance = ft, normal = fn, point = c.origin + c.dir * ft };
            return true;
        }
        if (!geo.TryGetBounds(out var bmin, out var bmax)) return false;
        if (!HashGrid.ClipRay(c.origin, c.dir, bmin - c.ext, bmax + c.ext, out var t0, out var t1)) return false;
        // A cast starting within the grown bounds has its entry behind it, so the walk begins at
        // zero.
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, maxT);
        if (t0 > t1) return false;

        // Walk blocks of a few cells: one question per block, and empty air goes by in big steps.
        var cs = (geo.cellSize > 0f ? geo.cellSize : 1f) * GeometryWalkCells;
        var inv = 1f / cs;
        var o = c.origin;
        var d = c.dir;
        var p = o + d * t0;
        // Floor, not a bare cast, keeps negative positions in the right block: with blocks of 2,
        // -0.5 falls in block -1, where truncation would give 0.
        int x = (int)MathF.Floor(p.X * inv), y = (int)MathF.Floor(p.Y * inv), z = (int)MathF.Floor(p.Z * inv);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0, sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Distance along the cast between two block faces on an axis: blocks of 2 and d.X of 0.5
        // give 4. An axis without movement gets infinity and is not stepped.
        float tdx = sx != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tdy = sy != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        float tdz = sz != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Distance to the next face, measured from the cast's origin and not from the entry point,
        // so it compares directly with hit distances and t1. From X 1 in block 0 of size 2, it is
        // 1 in either direction along the axis.
        float tmx = sx != 0 ? ((sx > 0 ? x + 1 : x) * cs - o.X) / d.X : float.PositiveInfinity;
        float tmy = sy != 0 ? ((sy > 0 ? y + 1 : y) * cs - o.Y) / d.Y : float.PositiveInfinity;
        float tmz = sz != 0 ? ((sz > 0 ? z + 1 : z) * cs - o.Z) / d.Z : float.PositiveInfinity;
        var best = float.PositiveInfinity;
        var found = false;
        var ext = c.ext;
        var inset = new Vector3(cs * 1e-4f);
        var cellExt = new Vector3(cs) - inset;
        // The breaks at the bottom end the walk; the counter caps it at a million blocks, after
        // which the best hit so far is returned.
        for (var guard = 0; guard < 1_000_000; guard++)
        {
            // The block's inside (a hair smaller), so a source does not look at the cells around it.
            var cmin = new Vector3(x, y, z) * cs;
            _boxes.Clear();
            geo.GetSolidBoxes(cmin - ext + inset, cmin + cellExt + ext, _boxes);
            for (var i = 0; i < _boxes.Count; i++)
            {
                // A box reaching into several blocks is tested again in each, which changes
                // nothing because only a strictly nearer hit replaces the best.
                var box = _boxes[i];
                float t;
                Vector3 n, hp;
                if (c.kind == CastKind.Ray)
                {
                    if (!ShapeMath.RayAabb(o, d, MathF.Min(maxT, best), box.min, box.max, out t, out n)) continue;
                    hp = o + d * t;
                }
                else if (!CastAgainst(c, WorldShape.Aabb(box.min, box.max), MathF.Min(maxT, best), out t, out n, out hp)) continue;
                if (t < best)
                {
                    best = t;
                    hit = new Hit { distance = t, normal = n, point = hp };
                    found = true;
                }
            }
            var tNext = MathF.Min(tmx, MathF.Min(tmy, tmz));
            // A box found here may be struck only beyond this block, where another box could come
            // first. If the block ends at 3, a hit at 2.5 stops the walk but a hit at 5 does not.
            if (found && best <= tNext) break;
            if (tNext > t1) break;
            // Steps over the nearest face, one axis at a time. When X and Y tie at 4, X steps
            // first and Y on the next pass, so the block between them is looked at too.
            if (tmx <= tmy && tmx <= tmz) { x += sx; tmx += tdx; }
            else if (tmy <= tmz) { y += sy; tmy += tdy; }
            else { z += sz; tmz += tdz; }
        }
        return found;
    }

    // ------------------------------------------------------------ public face

    private static bool Direction(Vector3 v, out Vector3 d)
    {
        // Rejects zero, NaN and infinite lengths, so such a query finds nothing. The squares
        // inside Length can overflow or underflow, so huge or minute finite vectors are rejected
        // as well.
        var l = v.Length();
        if (!(l > 1e-12f) || !float.IsFinite(l))
        {
            d = default;
            return false;
        }
        d = v / l;
        return true;
    }

    /// <summary>
    /// ext and radius stay zero, so a ray does not grow the bounds it is clipped against. The
    /// trigger setting is resolved here, once per cast.
    /// </summary>
    private Cast MakeRay(Vector3 origin, Vector3 dir, int mask, QueryTriggerInteraction q) =>
        new() { kind = CastKind.Ray, origin = origin, dir = dir, rotation = Quaternion.Identity, mask = mask, triggers = HitTriggers(q) };

    /// <summary>
    /// A negative radius counts as zero.
    /// </summary>
    private Cast MakeSphere(Vector3 origin, float radius, Vector3 dir, int mask, QueryTriggerInteraction q) =>
        new()
        {
            kind = CastKind.Sphere, origin = origin, dir = dir, radius = MathF.Max(0f, radius), rotation = Quaternion.Identity,
            ext = new Vector3(MathF.Max(0f, radius)), mask = mask, triggers = HitTriggers(q),
        };

    /// <summary>
    /// Signs of the half size are dropped and the rotation is normalised before the extents are
    /// taken, as ext must enclose the turned box.
    /// </summary>
    private Cast MakeBox(Vector3 center, Vector3 half, Vector3 dir, Quaternion rot, int mask, QueryTriggerInteraction q)
    {
        half = Collider.Abs(half);
        rot = Quaternion.Normalize(rot);
        return new Cast
        {
            kind = CastKind.Box, origin = center, dir = dir, half = half, rotation = rot,
            ext = ShapeMath.ObbExtents(rot, half), mask = mask, triggers = HitTriggers(q),
        };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Direction(direction, out var d)) return false;
        if (!RunCast(MakeRay(origin, d, mask, q), maxDistance, false, out var h)) return false;
        hit = h.ToRaycastHit();
        return true;
    }

    /// <summary>
    /// Returns the number of hits and leaves them sorted in _hits for TakeHits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        // RunCast is skipped here, so the list is cleared by hand; otherwise TakeHits would return
        // the previous cast's hits.
        if (!Direction(direction, out var d)) { _hits.Clear(); return 0; }
        RunCast(MakeRay(origin, d, mask, q), maxDistance, true, out _);
        return _hits.Count;
    }

    /// <summary>
    /// Like RaycastAll, but static geometry is passed over and cannot appear among the hits.
    /// </summary>
    public int RaycastColliders(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!Direction(direction, out var d)) { _hits.Clear(); return 0; }
        var c = MakeRay(origin, d, mask, q);
        c.collidersOnly = true;
        RunCast(c, maxDistance, true, out _);
        return _hits.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Direction(direction, out var d)) return false;
        if (!RunCast(MakeSphere(origin, radius, d, mask, q), maxDistance, false, out var h)) return false;
        hit = h.ToRaycastHit();
        return true;
    }

    /// <summary>
    /// Leaves its hits for TakeHits, as RaycastAll does.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!Direction(direction, out var d)) { _hits.Clear(); return 0; }
        RunCast(MakeSphere(origin, radius, d, mask, q), maxDistance, true, out _);
        return _hits.Count;
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Direction(direction, out var d)) return false;
        if (!RunCast(MakeBox(center, halfExtents, d, orientation, mask, q), maxDistance, false, out var h)) return false;
        hit = h.ToRaycastHit();
        return true;
    }

    public int BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!Direction(direction, out var d)) { _hits.Clear(); return 0; }
        RunCast(MakeBox(center, halfExtents, d, orientation, mask, q), maxDistance, true, out _);
        return _hits.Count;
    }

    /// <summary>Copies the hits of the last "all" query.</summary>
    public RaycastHit[] TakeHits()
    {
        // Copying leaves the list as it was, so the array outlives later queries and the hits can
        // be taken again.
        var result = new RaycastHit[_hits.Count];
        for (var i = 0; i < result.Length; i++) result[i] = _hits[i].ToRaycastHit();
        return result;
    }

    /// <summary>
    /// When the array is too short it receives the nearest hits, as the list is sorted: 4 places
    /// for 10 hits get the first 4. Places past the returned count are left untouched.
    /// </summary>
    public int TakeHits(RaycastHit[] results)
    {
        var n = Math.Min(results.Length, _hits.Count);
        for (var i = 0; i < n; i++) results[i] = _hits[i].ToRaycastHit();
        return n;
    }

    // ------------------------------------------------------------- overlaps

    /// <summary>Colliders overlapping the shape (into _overlaps, creation order); stops at the first when any=true.</summary>
    public int Overlap(in WorldShape shape, int mask, QueryTriggerInteraction q, bool any)
    {
        _overlaps.Clear();
        // Non-finite bounds give no overlaps; the list is already cleared, so older results do not
        // linger.
        if (!Rigidbody.IsFinite(shape.min) || !Rigidbody.IsFinite(shape.max)) return 0;
        var triggers = HitTriggers(q);
        _queryIds.Clear();
        _grid.Query(shape.min, shape.max, _queryIds);
        foreach (var id in _queryIds)
        {
            var c = _colliders[id];
            if (c is null || (mask & (1 << c.layer)) == 0 || (!triggers && c.isTrigger)) continue;
            // The grid only offers candidates by bounds; this exact test decides.
            if (!ShapeMath.Overlaps(shape, c._shape)) continue;
            _overlaps.Add(c);
            // The single collider kept is the first one met, not necessarily the earliest created.
            if (any) return 1;
        }
        foreach (var g in _geometry)
        {
            if (g.geometry is null || (mask & (1 << g.layer)) == 0) continue;
            if (!GeometryOverlaps(g.geometry, shape)) continue;
            _overlaps.Add(g);
            if (any) return 1;
        }
        if (_overlaps.Count > 1) _overlaps.Sort(s_bySerial);
        return _overlaps.Count;
    }

    /// <summary>
    /// Whether any solid box overlaps the shape. The core of the shape is asked first
    /// (a box found there nearly always overlaps), so the common case of a shape resting on the
    /// ground costs one small query.
    /// </summary>
    private bool GeometryOverlaps(IStaticGeometry geo, in WorldShape shape)
    {
        Vector3 coreMin, coreMax;
        switch (shape.kind)
        {
            // The bounds are the box itself, so the first query already covers everything.
            case ShapeKind.Box when shape.IsAxisAligned:
                coreMin = shape.min;
                coreMax = shape.max;
                break;
            case ShapeKind.Box:
                // A cube of half edge 0.57 times the smallest half extent has its corners at about
                // 0.987 of that extent from the centre (0.57 times the root of 3), so it fits
                // inside the box at any rotation.
                var hb = MathF.Min(shape.halfExtents.X, MathF.Min(shape.halfExtents.Y, shape.halfExtents.Z)) * 0.57f;
                coreMin = shape.center - new Vector3(hb);
                coreMax = shape.center + new Vector3(hb);
                break;
            default:
                // The same cube, inside a ball of the shape's radius about its centre.
                var h = shape.radius * 0.57f;
                coreMin = shape.center - new Vector3(h);
                coreMax = shape.center + new Vector3(h);
                break;
        }
        _boxes.Clear();
        geo.GetSolidBoxes(coreMin, coreMax, _boxes);
        foreach (var box in _boxes)
            if (ShapeMath.Overlaps(shape, WorldShape.Aabb(box.min, box.max))) return true;
        // The core was the full bounds, so a second query would only repeat the first.
        if (coreMin == shape.min && coreMax == shape.max) return false;
        _boxes.Clear();
        // Second pass over the full bounds, for boxes that touch the shape outside its core. Boxes
        // near a corner of the bounds may miss the shape, hence the exact test again.
        geo.GetSolidBoxes(shape.min, shape.max, _boxes);
        foreach (var box in _boxes)
            if (ShapeMath.Overlaps(shape, WorldShape.Aabb(box.min, box.max))) return true;
        return false;
    }

    public Collider[] TakeOverlaps() => _overlaps.ToArray();

    /// <summary>
    /// A short array receives the earliest created colliders, since the list is sorted by serial;
    /// the return value is the number written.
    /// </summary>
    public int TakeOverlaps(Collider[] results)
    {
        var n = Math.Min(results.Length, _overlaps.Count);
        for (var i = 0; i < n; i++) results[i] = _overlaps[i];
        return n;
    }
}
