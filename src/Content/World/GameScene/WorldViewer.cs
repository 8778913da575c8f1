using Engine;
using Voxels;

namespace Vesk.Content.World.GameScene;

/// <summary>
/// Stands in for the player in the game scene: once the world is initialised it picks low dry
/// land near the spawn and circles it slowly from above the surrounding ground, so the generated
/// world is in view.
/// </summary>
public sealed class WorldViewer : Behaviour
{
    public VoxelEnvironment? environment;
    public float radius = 38f, clearance = 12f, degreesPerSecond = 4f;

    private Vector3d _center;
    private float _eyeHeight;
    private float _angle = 225f;
    private bool _placed;

    protected override void Update()
    {
        var env = environment;
        if (env == null) return;
        if (!_placed)
        {
            if (!env.initialized) return;
            _center = FindLowLand(env, radius, out float top);
            _eyeHeight = top + clearance;
            _placed = true;
        }
        _angle += degreesPerSecond * Time.deltaTime;
        float rad = _angle * Mathx.Deg2Rad;
        var center = env.ToSceneSpace(_center);
        transform.position = new Vector3(center.X + MathF.Sin(rad) * radius, _eyeHeight, center.Z + MathF.Cos(rad) * radius);
        var eye = transform.childCount > 0 ? transform.GetChild(0) : transform;
        eye.LookAt(center);
    }

    /// <summary>
    /// The nearest column a little above the water on rings around the origin whose surroundings
    /// are about as low (so the circling view looks across the land, not into a slope); else the
    /// flattest such place seen, else any dry land.
    /// </summary>
    private static Vector3d FindLowLand(VoxelEnvironment env, float radius, out float top)
    {
        int water = env.world != null ? env.world.waterLevel : env.waterLevel;
        Vector3d? best = null;
        float bestTop = float.MaxValue, bestRise = float.MaxValue;
        int tried = 0;
        for (int r = 0; r <= 640 && tried < 48; r += 8)
        {
            int steps = Math.Max(1, r / 2);
            for (int i = 0; i < steps && tried < 48; i++)
            {
                float a = i * MathF.Tau / steps;
                int x = (int)MathF.Round(MathF.Cos(a) * r), z = (int)MathF.Round(MathF.Sin(a) * r);
                int ground = env.GetHeightMapInfo(x, z).groundLevel;
                if (ground < water || ground > water + 8) continue;
                var p = new Vector3d(x, ground + 1, z);
                float around = HighestGroundAround(env, p, radius);
                float rise = around - (float)p.y;
                tried++;
                if (rise < 14f)
                {
                    top = around;
                    return p;
                }
                if (rise < bestRise) { best = p; bestTop = around; bestRise = rise; }
            }
        }
        if (best is { } b)
        {
            top = bestTop;
            return b;
        }
        var fallback = new Vector3d(0, water + 1, 0);
        top = HighestGroundAround(env, fallback, radius);
        return fallback;
    }

    private static float HighestGroundAround(VoxelEnvironment env, Vector3d c, float r)
    {
        float top = (float)c.y;
        for (int deg = 0; deg < 360; deg += 10)
            for (float f = 0.25f; f <= 1.01f; f += 0.25f)
            {
                float a = deg * Mathx.Deg2Rad;
                var info = env.GetHeightMapInfo(c.x + MathF.Sin(a) * r * f, c.z + MathF.Cos(a) * r * f);
                top = MathF.Max(top, info.groundLevel + 1);
            }
        return top;
    }
}
