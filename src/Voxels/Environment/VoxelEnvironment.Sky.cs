using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    private float _daylight = 1f;

    /// <summary>Fog ends at the visible distance so the edge of the generated world never shows.</summary>
    public bool enableFog = true;

    /// <summary>
    /// Brightness of the sky light on voxels, 0..1 (the day-night clock sets it). Light is baked
    /// into the meshes, so this scales the materials instead of remeshing.
    /// </summary>
    public float daylight
    {
        get => _daylight;
        set
        {
            _daylight = Math.Clamp(value, 0.05f, 1f);
            if (_materials == null) return;
            var c = new Color(_daylight, _daylight, _daylight, 1f);
            foreach (var m in _materials) m.color = c;
        }
    }

    private void UpdateFog()
    {
        if (!applicationIsPlaying || !enableFog) return;
        float end = Math.Max(16f, visibleChunksDistance * 16f);
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = end;
        RenderSettings.fogStartDistance = end * 0.6f;
        if (world != null)
        {
            var fc = world.fogColor;
            RenderSettings.fogColor = new Color(fc.r * _daylight, fc.g * _daylight, fc.b * _daylight, 1f);
        }
        if (cameraMain && cameraMain!.farClipPlane < end + 16f) cameraMain.farClipPlane = end + 16f;
    }
}
