namespace Engine;

public static partial class Physics
{
    /// <summary>Colliders touching the box, in creation order, into a caller's array; returns how many were written.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), Collider.Abs(halfExtents)), layerMask, queryTriggerInteraction, any: false);
        return w.TakeOverlaps(results);
    }
}
