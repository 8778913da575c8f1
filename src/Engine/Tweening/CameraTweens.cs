namespace Engine.Tweening;

/// <summary>Tweens of camera settings, bound to the camera.</summary>
public static class CameraTweens
{
    public static Tween DOFieldOfView(this Camera camera, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Tweens.To(() => camera.fieldOfView, v => camera.fieldOfView = v, endValue, duration).SetTarget(camera);
    }
}
