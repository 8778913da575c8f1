namespace Engine.UI;

/// <summary>Screen, world and rectangle conversions. Screen points are pixels, origin bottom-left, y up.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point on the rectangle's plane under a screen point, in the rectangle's local space (origin
    /// at the pivot). Without a camera the screen is the world (an overlay canvas). False when the
    /// plane is seen edge-on or behind the camera.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        var (origin, dir) = ScreenRay(camera, screenPoint);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.rotation);
        var denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(rect.position - origin, normal) / denom;
        if (camera is not null && t < 0) return false;
        worldPoint = origin + dir * t;
        return true;
    }

    /// <summary>True when a screen point falls inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)) return false;
        return rect.rect.Contains(local);
    }

    /// <summary>Where a world point shows on screen: itself for an overlay, else through the camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    internal static (Vector3 origin, Vector3 dir) ScreenRay(Camera? camera, Vector2 screenPoint)
    {
        if (camera is null) return (new Vector3(screenPoint, -10000f), Vector3.UnitZ);
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        return (ray.origin, ray.direction);
    }
}
