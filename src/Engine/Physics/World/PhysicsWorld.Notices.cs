using System.Reflection;

namespace Engine;

/// <summary>
/// Contact and trigger notices. After every fixed step the pairs touching in that step
/// are compared with the pairs of the step before, and the notices go out in this order:
/// trigger exits, trigger enters, trigger stays, then collision exits, collision enters,
/// collision stays. Within each group pairs go by the creation order of their colliders
/// (the older collider of the pair first, then the younger); within a pair the older
/// collider's side is told first. A collider that was disabled or destroyed ends its
/// pairs with an exit at the next step (a destroyed side is not told). A pair that
/// touches a sleeping body stays as it was.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private sealed class PairState
    {
        public long key;
        public Collider a = null!, b = null!;
        public int seen;
        public int born;
        public int contactStep;
        public readonly Collision forA = new();
        public readonly Collision forB = new();
    }

    // Records of touching pairs kept ready for a fight's worth of shots, shells and bodies at once
    // (a few rifles' shells lie on the ground together), and the tables that hold them sized alike.
    private const int PairsReady = 256;
    private readonly Dictionary<long, PairState> _triggerPairs = new(PairsReady);
    private readonly Dictionary<long, PairState> _collisionPairs = new(PairsReady);
    private readonly Stack<PairState> _pairPool = ReadyPairs(PairsReady);

    private static Stack<PairState> ReadyPairs(int count)
    {
        var pool = new Stack<PairState>(count * 2);
        for (int i = 0; i < count; i++) pool.Push(new PairState());
        return pool;
    }
    private readonly List<long> _keys = new(PairsReady);
    private readonly List<PairState> _ending = new(PairsReady);

    private static long PairKey(Collider x, Collider y)
    {
        var lo = Math.Min(x._serial, y._serial);
        var hi = Math.Max(x._serial, y._serial);
        return ((long)lo << 32) | (uint)hi;
    }

    private PairState Touch(Dictionary<long, PairState> pairs, Collider x, Collider y)
    {
        var key = PairKey(x, y);
        if (!pairs.TryGetValue(key, out var st))
        {
            st = _pairPool.Count > 0 ? _pairPool.Pop() : new PairState();
            st.key = key;
            var older = x._serial < y._serial;
            st.a = older ? x : y;
            st.b = older ? y : x;
            st.born = _stepIndex;
            st.contactStep = 0;
            st.forA._self = st.a;
            st.forA._other = st.b;
            st.forB._self = st.b;
            st.forB._other = st.a;
            pairs.Add(key, st);
        }
        st.seen = _stepIndex;
        return st;
    }

    // ---------------------------------------------------------------- triggers

    private readonly List<int> _trigIds = new(256);

    private bool TriggerPairAllowed(Collider t, Collider o)
    {
        if (t._body is null && o._body is null) return false;
        if (t._body is not null && ReferenceEquals(t._body, o._body)) return false;
        return LayersCollide(t.layer, o.layer);
    }

    private void FindTriggerPairs()
    {
        for (var i = 0; i < _colliderOrder.Count; i++)
        {
            var t = _colliderOrder[i];
            if (!t.isTrigger || t is StaticGeometryCollider || t._slot < 0) continue;
            _trigIds.Clear();
            _grid.Query(t._shape.min, t._shape.max, _trigIds);
            foreach (var id in _trigIds)
            {
                var o = _colliders[id];
                if (o is null || ReferenceEquals(o, t)) continue;
                if (o.isTrigger && o._serial < t._serial) continue;
                if (!TriggerPairAllowed(t, o)) continue;
                if (ShapeMath.Overlaps(t._shape, o._shape)) Touch(_triggerPairs, t, o);
            }
            if (t._body is null) continue;
            foreach (var g in _geometry)
            {
                if (g.geometry is null || !LayersCollide(t.layer, g.layer)) continue;
                if (GeometryOverlaps(g.geometry, t._shape)) Touch(_triggerPairs, t, g);
            }
            SweepTrigger(t);
        }
    }

    // ---------------------------------------------------------------- notices

    private void Notify()
    {
        // Collisions found in this step.
        foreach (var c in _contacts)
        {
            if (c.a._slot < 0 || c.b._slot < 0) continue;
            var st = Touch(_collisionPairs, c.a, c.b);
            if (st.contactStep != _stepIndex)
            {
                st.contactStep = _stepIndex;
                st.forA.Clear();
                st.forB.Clear();
                var aFirst = ReferenceEquals(st.a, c.a);
                st.forA.relativeVelocity = aFirst ? c.relativeVelocity : -c.relativeVelocity;
                st.forB.relativeVelocity = aFirst ? -c.relativeVelocity : c.relativeVelocity;
            }
            var toA = ReferenceEquals(st.a, c.a) ? c.normal : -c.normal;
            st.forA.Add(new ContactPoint(c.point, toA, c.separation, st.a, st.b));
            st.forB.Add(new ContactPoint(c.point, -toA, c.separation, st.b, st.a));
        }
        // Resting pairs of sleeping bodies carry on unchanged.
        foreach (var st in _collisionPairs.Values)
        {
            if (st.seen == _stepIndex || st.a._slot < 0 || st.b._slot < 0) continue;
            if (IsAsleep(st.a) || IsAsleep(st.b)) st.seen = _stepIndex;
        }

        Dispatch(_triggerPairs, trigger: true);
        Dispatch(_collisionPairs, trigger: false);
    }

    private static bool IsAsleep(Collider c) => c._body is { } b && b._sleeping && !c.isTrigger;

    private void Dispatch(Dictionary<long, PairState> pairs, bool trigger)
    {
        if (pairs.Count == 0) return;
        _keys.Clear();
        foreach (var k in pairs.Keys) _keys.Add(k);
        _keys.Sort();
        if (trigger) OrderFastTriggerPairs(pairs);

        // Exits: pairs not seen in this step, or whose collider left the world.
        _ending.Clear();
        foreach (var k in _keys)
        {
            var st = pairs[k];
            var gone = st.a._slot < 0 || st.b._slot < 0;
            if (st.seen != _stepIndex || gone) _ending.Add(st);
        }
        foreach (var st in _ending)
        {
            pairs.Remove(st.key);
            if (trigger)
            {
                SendTrigger(st.a, st.b, Callback.TriggerExit);
                SendTrigger(st.b, st.a, Callback.TriggerExit);
            }
            else
            {
                SendCollision(st.a, st.forA, Callback.CollisionExit);
                SendCollision(st.b, st.forB, Callback.CollisionExit);
            }
            _pairPool.Push(st);
        }

        // Enters, then stays. Notices may add or remove colliders: only pairs still
        // present and live are told.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var k in _keys)
            {
                if (!pairs.TryGetValue(k, out var st)) continue;
                var isNew = st.born == _stepIndex;
                if (isNew != (pass == 0)) continue;
                if (st.a._slot < 0 || st.b._slot < 0) continue;
                if (trigger)
                {
                    var cb = isNew ? Callback.TriggerEnter : Callback.TriggerStay;
                    SendTrigger(st.a, st.b, cb);
                    SendTrigger(st.b, st.a, cb);
                }
                else
                {
                    var cb = isNew ? Callback.CollisionEnter : Callback.CollisionStay;
                    SendCollision(st.a, st.forA, cb);
                    SendCollision(st.b, st.forB, cb);
                }
            }
        }
    }

    // ------------------------------------------------------------- delivery

    [Flags]
    private enum Callback
    {
        CollisionEnter = 1,
        CollisionStay = 2,
        CollisionExit = 4,
        TriggerEnter = 8,
        TriggerStay = 16,
        TriggerExit = 32,
    }

    private static readonly Dictionary<Type, Callback> s_overrides = new();
    private readonly List<Behaviour> _receivers = new();

    private static readonly List<Behaviour> s_learnScratch = new();
    private static readonly int s_traceLearn = FrameTrace.Section("physics: contact receivers looked up");

    /// <summary>
    /// Finds ahead which contact notices the behaviours of a tree listen for (a pool's instance
    /// built while the world loads): the first contact of a kind mid-fight then looks up nothing.
    /// </summary>
    internal static void LearnReceivers(GameObject go)
    {
        s_learnScratch.Clear();
        go.GetComponentsInChildren(true, s_learnScratch);
        foreach (var b in s_learnScratch) OverridesOf(b.GetType());
        s_learnScratch.Clear();
    }

    /// <summary>
    /// Looks up on a worker which contact notices every behaviour type of the assemblies listens
    /// for, so the first contact of a kind never built ahead (a door, a thrown charge's blast)
    /// reflects nothing on the main thread mid-fight.
    /// </summary>
    internal static Thread LearnReceiversOf(Func<Assembly[]> assemblies, int delayMs = 0)
    {
        var t = new Thread(() =>
        {
            // Past a world's first seconds: its load's own type loading and compiling go first.
            if (delayMs > 0) Thread.Sleep(delayMs);
            foreach (var a in assemblies())
            {
                Type[] types;
                try { types = a.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
                foreach (var type in types)
                {
                    if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
                    // Which steps it runs, too: a kind's first start mid-walk reflected on the main thread.
                    EngineRuntime.LearnSteps(type);
                    if (!typeof(Behaviour).IsAssignableFrom(type)) continue;
                    lock (s_overrides) if (s_overrides.ContainsKey(type)) continue;
                    // Reflected outside the lock: the main thread's contacts wait for no look-up.
                    var f = Lookup(type);
                    lock (s_overrides) s_overrides.TryAdd(type, f);
                }
            }
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Contact receivers" };
        t.Start();
        return t;
    }

    private static Callback OverridesOf(Type type)
    {
        lock (s_overrides)
        {
            if (s_overrides.TryGetValue(type, out var found)) return found;
            long traced = FrameTrace.Begin();
            var f = Lookup(type);
            s_overrides[type] = f;
            FrameTrace.End(s_traceLearn, traced);
            return f;
        }
    }

    private static Callback Lookup(Type type)
    {
        Callback f = 0;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        void Check(string name, Type arg, Callback bit)
        {
            var m = type.GetMethod(name, flags, null, [arg], null);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) f |= bit;
        }
        Check("OnCollisionEnter", typeof(Collision), Callback.CollisionEnter);
        Check("OnCollisionStay", typeof(Collision), Callback.CollisionStay);
        Check("OnCollisionExit", typeof(Collision), Callback.CollisionExit);
        Check("OnTriggerEnter", typeof(Collider), Callback.TriggerEnter);
        Check("OnTriggerStay", typeof(Collider), Callback.TriggerStay);
        Check("OnTriggerExit", typeof(Collider), Callback.TriggerExit);
        return f;
    }

    /// <summary>The live behaviours that listen for the notice: on the collider's object, then on its body's object.</summary>
    private void CollectReceivers(Collider self, Callback cb)
    {
        _receivers.Clear();
        var go = self._gameObject;
        if (go is null || go.IsDestroyed) return;
        AddReceivers(go, cb);
        var body = self._body;
        if (body is not null && body && !ReferenceEquals(body.gameObject, go)) AddReceivers(body.gameObject, cb);
    }

    private void AddReceivers(GameObject go, Callback cb)
    {
        if (!go.activeInHierarchy) return;
        var list = go._components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.isActiveAndEnabled && (OverridesOf(b.GetType()) & cb) != 0) _receivers.Add(b);
    }

    private void SendTrigger(Collider self, Collider other, Callback cb) => Send(self, other, null, cb);

    private void SendCollision(Collider self, Collision info, Callback cb) => Send(self, null, info, cb);

    /// <summary>Delivers one notice to the receivers of self: the other collider for triggers, the contact for collisions.</summary>
    private void Send(Collider self, Collider? other, Collision? info, Callback cb)
    {
        CollectReceivers(self, cb);
        // A receiver may add or remove components while it is notified; only the first ones count.
        var count = _receivers.Count;
        for (var i = 0; i < count && i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (!r.isActiveAndEnabled) continue;
            long traced = FrameTrace.Begin();
            try
            {
                switch (cb)
                {
                    case Callback.TriggerEnter: r.RaiseTriggerEnter(other!); break;
                    case Callback.TriggerStay: r.RaiseTriggerStay(other!); break;
                    case Callback.TriggerExit: r.RaiseTriggerExit(other!); break;
                    case Callback.CollisionEnter: r.RaiseCollisionEnter(info!); break;
                    case Callback.CollisionStay: r.RaiseCollisionStay(info!); break;
                    default: r.RaiseCollisionExit(info!); break;
                }
            }
            catch (Exception e) { Log.Exception(e, r); }
            FrameTrace.EndComponent(r, 5, traced);
        }
    }
}
