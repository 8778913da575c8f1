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
            var c = new Color(_daylight, _daylight, _daylight, 1f);
            if (_materials != null) foreach (var m in _materials) m.color = c;
            if (_terrainMaterials != null) foreach (var m in _terrainMaterials) m.color = c;
        }
    }

    /// <summary>
    /// Fog over the last stretch of the visible distance, in the colour of the sky behind it (so
    /// whatever drives the sky - the day-night clock - drives the fog too); the far plane and
    /// the terrain's draw distance end where the fog is complete.
    /// </summary>
    private void UpdateFog()
    {
        if (!applicationIsPlaying || !enableFog) return;
        float end = Math.Max(16f, visibleChunksDistance * 16f);
        RenderSettings.fog = true;
        RenderSettings.fogFollowsSky = true;
        RenderSettings.fogEndDistance = end;
        RenderSettings.fogStartDistance = end * 0.6f;
        if (world != null) RenderSettings.fogColor = world.fogColor;
        if (_terrain != null) _terrain.drawDistance = end;
        if (cameraMain) cameraMain!.farClipPlane = end + FarPlaneMargin;
    }

    /// <summary>Room past the fog's end for what stands on the last fogged ground.</summary>
    public const float FarPlaneMargin = 16f;
}
