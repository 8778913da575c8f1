using Engine;
using Vesk.Map;
using Voxels;

namespace Bench;

/// <summary>A camera path of the game bench: a pose for every second of path time.</summary>
internal interface ICameraPath
{
    string Name { get; }
    void Pose(float seconds, out Vector3 position, out Vector3 lookAt);
}

/// <summary>
/// A circle of radius 38 m at 4 degrees a second around low land near the spawn, 12 m above the
/// highest ground it looks across (the view a new player's first world opened with).
/// </summary>
internal sealed class CirclePath : ICameraPath
{
    public const float Radius = 38f, Clearance = 12f, DegreesPerSecond = 4f, StartDegrees = 225f;

    private readonly Vector3d _centre;
    private readonly float _eyeHeight;
    private readonly VoxelEnvironment _env;

    public string Name => "circle";

    public CirclePath(VoxelEnvironment env)
    {
        _env = env;
        _centre = FindLowLand(env, Radius, out float top);
        _eyeHeight = top + Clearance;
    }

    public void Pose(float seconds, out Vector3 position, out Vector3 lookAt)
    {
        float rad = (StartDegrees + DegreesPerSecond * seconds) * Mathx.Deg2Rad;
        lookAt = _env.ToSceneSpace(_centre);
        position = new Vector3(lookAt.X + MathF.Sin(rad) * Radius, _eyeHeight, lookAt.Z + MathF.Cos(rad) * Radius);
    }

    /// <summary>
    /// The nearest column a little above the water on rings around the origin whose surroundings
    /// are about as low, else the flattest such place seen, else the origin.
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
                tried++;
                if (around - (float)p.y < 14f) { top = around; return p; }
                if (around - (float)p.y < bestRise) { best = p; bestTop = around; bestRise = around - (float)p.y; }
            }
        }
        if (best is { } b) { top = bestTop; return b; }
        var origin = new Vector3d(0, water + 1, 0);
        top = HighestGroundAround(env, origin, radius);
        return origin;
    }

    private static float HighestGroundAround(VoxelEnvironment env, Vector3d c, float r)
    {
        float top = (float)c.y;
        for (int deg = 0; deg < 360; deg += 10)
            for (float f = 0.25f; f <= 1.01f; f += 0.25f)
            {
                float a = deg * Mathx.Deg2Rad;
                top = MathF.Max(top, env.GetHeightMapInfo(c.x + MathF.Sin(a) * r * f, c.z + MathF.Cos(a) * r * f).groundLevel + 1);
            }
        return top;
    }
}

/// <summary>
/// A walk along the City's longest straight street near the centre, at eye height, 4 m/s there
/// and back, looking ahead and a little down.
/// </summary>
internal sealed class StreetPath : ICameraPath
{
    public const float Speed = 4f, EyeHeight = 1.7f;

    private readonly Vector3 _from, _to;
    private readonly float _length;

    public string Name => "street";
    /// <summary>The street's two ends at eye height, scene space.</summary>
    public Vector3 From => _from;
    public Vector3 To => _to;

    private StreetPath(Vector3 from, Vector3 to)
    {
        _from = from;
        _to = to;
        _length = Vector3.Distance(from, to);
    }

    /// <summary>The path of a City world, or null when the world has no street map.</summary>
    public static StreetPath? Find(VoxelEnvironment env)
    {
        if (env.world?.terrainGenerator is not CityMapTerrainGenerator city) return null;
        // The longest run of road cells along x or z through rows near the centre.
        (int length, int x0, int z0, bool alongX) best = (0, 0, 0, true);
        const int span = 160;
        for (int axis = 0; axis < 2; axis++)
            for (int row = -48; row <= 48; row++)
            {
                int run = 0;
                for (int i = -span; i <= span; i++)
                {
                    int x = axis == 0 ? i : row, z = axis == 0 ? row : i;
                    bool road = city.GetZoneFromMap(x, z).zoneType == CityMapTerrainGenerator.ZoneType.Road;
                    run = road ? run + 1 : 0;
                    if (run > best.length) best = (run, axis == 0 ? i - run + 1 : row, axis == 0 ? row : i - run + 1, axis == 0);
                }
            }
        if (best.length < 16) return null;
        int len = Math.Min(best.length, 120);
        var dir = best.alongX ? new Vector3(1, 0, 0) : new Vector3(0, 0, 1);
        var start = new Vector3d(best.x0 + 0.5, 0, best.z0 + 0.5);
        float ground = env.GetHeightMapInfo(start.x, start.z).groundLevel + 1;
        var a = env.ToSceneSpace(new Vector3d(start.x, ground + EyeHeight, start.z));
        return new StreetPath(a, a + dir * (len - 1));
    }

    public void Pose(float seconds, out Vector3 position, out Vector3 lookAt)
    {
        float d = seconds * Speed % (2f * _length);
        bool back = d > _length;
        float along = back ? 2f * _length - d : d;
        var dir = Vector3.Normalize(_to - _from) * (back ? -1f : 1f);
        position = _from + Vector3.Normalize(_to - _from) * along;
        lookAt = position + dir * 20f - new Vector3(0, 2f, 0);
    }
}

/// <summary>
/// A still view of shallow water by a shore near the spawn (underwater plants and the water's
/// surface), for screenshots only.
/// </summary>
internal sealed class BeachView : ICameraPath
{
    private readonly Vector3 _eye, _at;

    public string Name => "beach";

    private BeachView(Vector3 eye, Vector3 at)
    {
        _eye = eye;
        _at = at;
    }

    public static BeachView? Find(VoxelEnvironment env)
    {
        int water = env.waterLevel;
        for (int r = 8; r <= 400; r += 4)
            for (int i = 0; i < Math.Max(8, r); i++)
            {
                float a = i * MathF.Tau / Math.Max(8, r);
                int x = (int)MathF.Round(MathF.Cos(a) * r), z = (int)MathF.Round(MathF.Sin(a) * r);
                int g = env.GetHeightMapInfo(x, z).groundLevel;
                if (g > water - 2 || g < water - 4) continue;
                // Land within a few blocks toward the origin: the shore.
                float dx = -MathF.Cos(a), dz = -MathF.Sin(a);
                int land = env.GetHeightMapInfo(x + dx * 6, z + dz * 6).groundLevel;
                if (land < water) continue;
                var at = env.ToSceneSpace(new Vector3d(x + 0.5, water + 0.5, z + 0.5));
                var eye = at + new Vector3(dx * 9f, 5f, dz * 9f);
                return new BeachView(eye, at);
            }
        return null;
    }

    public void Pose(float seconds, out Vector3 position, out Vector3 lookAt)
    {
        position = _eye;
        lookAt = _at;
    }
}

/// <summary>
/// Another path's pose held still (with --held: its first; --held-at S: its pose at S seconds,
/// e.g. the street's walk back): the same view every frame, so what varies
/// from frame to frame is the machine and the rasteriser, not what the game draws or does.
/// </summary>
internal sealed class HeldView : ICameraPath
{
    private readonly Vector3 _eye, _at;

    public string Name => "held";

    public HeldView(ICameraPath of, float at = 0f)
    {
        of.Pose(at, out _eye, out _at);
    }

    public void Pose(float seconds, out Vector3 position, out Vector3 lookAt)
    {
        position = _eye;
        lookAt = _at;
    }
}
