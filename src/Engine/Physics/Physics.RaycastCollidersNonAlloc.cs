namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// Every collider on the ray, nearest first, leaving out static geometry (a block world is
    /// not walked): for callers that look for bodies and triggers and walk the cells themselves.
    /// </summary>
    public static int RaycastCollidersNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.RaycastColliders(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);
        return w.TakeHits(results);
    }
}
