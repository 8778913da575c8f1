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

    /// <summary>The sky's top, horizon and ground colours and exposure, as the sky shader draws them.</summary>
    private static void SkyColours(Material sky, out Color top, out Color horizon, out Color ground, out float exposure)
    {
        top = sky.HasProperty("_SkyTint") ? sky.GetColor("_SkyTint") : sky.HasProperty("_Tint") ? sky.GetColor("_Tint") : sky.color;
        horizon = sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : Lerp(top, new Color(1, 1, 1, 1), 0.45f);
        ground = sky.HasProperty("_GroundColor") ? sky.GetColor("_GroundColor") : Lerp(horizon, new Color(0.2f, 0.2f, 0.22f, 1), 0.6f);
        exposure = sky.HasProperty("_Exposure") ? sky.GetFloat("_Exposure") : 1f;
    }

    /// <summary>
    /// The fog of one camera: what lies behind the world when the fog follows the sky (the
    /// sky's horizon, gradient and sun glow for a sky camera, the background colour otherwise),
    /// else the fog colour of the render settings.
    /// </summary>
    private void SetFogFor(Camera cam, Material? sky)
    {
        var sun = RenderSettings.sun ?? Light.FindSun();
        bool sunOn = sun && sun!.isActiveAndEnabled;
        _fog.sunDir = sunOn ? Vector3.Normalize(sun!.transform.forward) : new Vector3(0, -1, 0);
        _fog.sun = Vector3.Zero;
        if (!RenderSettings.fogFollowsSky)
        {
            var fc = RenderSettings.fogColor;
            _fog.top = _fog.horizon = new Vector3(fc.r, fc.g, fc.b);
            return;
        }
        if (sky == null)
        {
            var bg = cam.backgroundColor;
            _fog.top = _fog.horizon = new Vector3(bg.r, bg.g, bg.b);
            return;
        }
        SkyColours(sky, out var top, out var hor, out _, out float exposure);
        _fog.top = new Vector3(top.r, top.g, top.b) * exposure;
        _fog.horizon = new Vector3(hor.r, hor.g, hor.b) * exposure;
        // The broad glow around the sun that the sky shader adds (the disc itself is left out).
        if (sunOn && sky.mainTexture == null)
            _fog.sun = new Vector3(sun!.color.r, sun.color.g, sun.color.b) * MathF.Min(sun.intensity, 1.5f) * 0.12f * exposure;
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
