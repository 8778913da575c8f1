namespace Engine;

/// <summary>
/// Global physics settings and queries. Queries take a layer mask (rays, casts and
/// checks default to every layer but "Ignore Raycast", overlap lists to every layer)
/// and a trigger option.
///
/// Hit orders: <c>RaycastAll</c>, <c>SphereCastAll</c> and <c>BoxCastAll</c> return each
/// collider once at its nearest hit, sorted by distance, ties by the colliders' creation
/// order; every box of a static-geometry source belongs to its one collider.
/// <c>OverlapSphere</c> and <c>OverlapBox</c> return colliders in creation order. A cast
/// never reports a collider (or a static box) it starts inside.
/// </summary>
public static partial class Physics
{
    /// <summary>
    /// Which contact notices the behaviour types of <paramref name="assemblies"/> listen for,
    /// looked up on a worker ahead of their first contact; the thread is returned for tests.
    /// </summary>
    public static Thread LearnContactReceivers(params System.Reflection.Assembly[] assemblies) => PhysicsWorld.LearnReceiversOf(() => assemblies);

    private static Thread? s_learning;

    /// <summary>
    /// As <see cref="LearnContactReceivers(System.Reflection.Assembly[])"/> for every loaded assembly
    /// built on the engine, once a process, starting after <paramref name="delayMs"/>.
    /// </summary>
    public static Thread LearnContactReceivers(int delayMs)
    {
        if (s_learning != null) return s_learning;
        var engine = typeof(Behaviour).Assembly;
        var name = engine.GetName().Name;
        // Which assemblies, found on the worker too.
        return s_learning = PhysicsWorld.LearnReceiversOf(() => AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && (a == engine || a.GetReferencedAssemblies().Any(r => r.Name == name))).ToArray(), delayMs);
    }

    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = -1;

    private static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>Acceleration of bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 gravity
    {
        get => W.gravity;
        set
        {
            if (!Rigidbody.IsFinite(value)) { Log.Warning("Physics.gravity must be finite; ignored."); return; }
            W.gravity = value;
            foreach (var b in W.bodies) b.WakeUp();
        }
    }

    /// <summary>Whether queries report triggers when they ask to follow the global setting.</summary>
    public static bool queriesHitTriggers
    {
        get => W.queriesHitTriggers;
        set => W.queriesHitTriggers = value;
    }

    // ----- layer matrix -----

    /// <summary>Makes colliders on the two layers pass through each other (and stop reporting contacts and triggers).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Error($"IgnoreLayerCollision needs layers 0..31 (got {layer1}, {layer2}).");
            return;
        }
        W.SetIgnoreLayers(layer1, layer2, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && !W.LayersCollide(layer1, layer2);

    // ----- stepping -----

    /// <summary>Reads transforms moved by hand (for example by an origin shift) into the physics world now.</summary>
    public static void SyncTransforms() => W.SyncTransforms(refreshAttachments: true);

    /// <summary>Runs one physics step of the given length now (the frame loop runs one per fixed step by itself).</summary>
    public static void Simulate(float step) => W.Step(step);

    // ----- static geometry -----

    /// <summary>
    /// Adds a static-geometry source: an object on the source's layer with a
    /// <see cref="StaticGeometryCollider"/> that stands for all its boxes. An unknown
    /// layer name is logged and the default layer used.
    /// </summary>
    public static StaticGeometryCollider AddStaticGeometry(IStaticGeometry geometry, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var layer = Layers.NameToLayer(geometry.layerName);
        if (layer < 0)
        {
            Log.Warning($"Static geometry layer \"{geometry.layerName}\" is not defined; using the default layer.");
            layer = 0;
        }
        var go = new GameObject("Static geometry (" + geometry.layerName + ")") { layer = layer };
        if (parent is not null) go.transform.SetParent(parent, false);
        // The source is set before the collider is enabled so its first step already sees it.
        go.SetActive(false);
        var collider = go.AddComponent<StaticGeometryCollider>();
        collider.geometry = geometry;
        go.SetActive(true);
        return collider;
    }

    /// <summary>Removes a source added with <see cref="AddStaticGeometry"/> (its object is destroyed).</summary>
    public static void RemoveStaticGeometry(StaticGeometryCollider collider)
    {
        if (collider is null || !collider) return;
        collider.enabled = false;
        EngineObject.Destroy(collider.gameObject);
    }

    // ----- rays -----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider on the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider on the ray, nearest first, into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits(results);
    }

    // ----- sphere casts -----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits();
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the sphere meets, nearest first, into a caller's array; returns how many were written.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits(results);
    }

    // ----- box casts -----

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo,
        Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.BoxCast(center, halfExtents, direction, out hitInfo, orientation, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>An unturned box cast.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        W.BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction,
        Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits();
    }

    /// <summary>An unturned box cast returning every hit.</summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction) =>
        BoxCastAll(center, halfExtents, direction, Quaternion.Identity);

    /// <summary>Every collider the box meets, nearest first, into a caller's array; returns how many were written.</summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results,
        Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits(results);
    }

    // ----- overlaps -----

    /// <summary>Colliders touching the sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, any: false);
        return w.TakeOverlaps();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, any: false);
        return w.TakeOverlaps(results);
    }

    public static bool CheckSphere(Vector3 position, float radius,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Overlap(WorldShape.Sphere(position, MathF.Max(0f, radius)), layerMask, queryTriggerInteraction, any: true) > 0;

    /// <summary>Colliders touching the box, in creation order.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), Collider.Abs(halfExtents)), layerMask, queryTriggerInteraction, any: false);
        return w.TakeOverlaps();
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        W.Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), Collider.Abs(halfExtents)), layerMask, queryTriggerInteraction, any: true) > 0;
}
