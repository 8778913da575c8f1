using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The sky's colours, the fog that takes them, and the background drawn with the sky.</summary>
public sealed unsafe partial class RenderModule
{
    /// <summary>The fog of the camera being drawn: the two ends of its colour gradient and the sun's glow.</summary>
    private struct FogState
    {
        public Vector3 top, horizon, sun, sunDir;
    }

    private FogState _fog;

    /// <summary>The fog of one camera (see <see cref="FogColours.For"/>).</summary>
    private void SetFogFor(Camera cam, Material? sky)
    {
        var sun = RenderSettings.sun ?? Light.FindSun();
        bool sunOn = sun && sun!.isActiveAndEnabled;
        var f = FogColours.For(cam, sky, sunOn ? sun : null);
        _fog.top = f.top;
        _fog.horizon = f.horizon;
        _fog.sun = f.sunGlow;
        _fog.sunDir = sunOn ? Vector3.Normalize(sun!.transform.forward) : new Vector3(0, -1, 0);
    }

    /// <summary>
    /// Background items (clouds) after the sky: behind everything the depth buffer holds, past
    /// the far plane, without fog, blended.
    /// </summary>
    private void DrawBackground(Camera cam, in CameraView view, ref RenderStats stats)
    {
        var farView = view.view * cam.ProjectionWithFar(Math.Max(cam.farClipPlane, 1f) * 100f);
        GlNative.DepthRange(1.0, 1.0);
        _lit.Use();
        SetFrameUniforms(_lit, view);
        SetFog(_lit, false);
        DrawList(_background, view, farView, ref stats);
        GlNative.DepthRange(0.0, 1.0);
    }
}
