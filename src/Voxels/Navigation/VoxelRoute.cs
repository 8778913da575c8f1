namespace Voxels;

public enum VoxelRouteStatus
{
    /// <summary>No request, or the last one was cancelled.</summary>
    Idle = 0,
    /// <summary>Queued or being searched.</summary>
    Pending = 1,
    Found = 2,
    Failed = 3,
}

/// <summary>
/// A walking route over the block world, filled over later frames by <see cref="VoxelNavigator"/>.
/// One object is reused by its owner for every request, so asking for routes allocates nothing
/// once its point list has grown. Points are voxel space (they survive origin shifts): the middle
/// of each cell to stand in, at the height of its floor's top.
/// </summary>
public sealed class VoxelRoute
{
    public VoxelRouteStatus status { get; internal set; }
    public Vector3d from { get; internal set; }
    public Vector3d to { get; internal set; }

    internal readonly List<Vector3d> points;
    internal int serial;

    /// <summary>A route with room for the points of the longest route a navigator accepts by default (64 m).</summary>
    public VoxelRoute() : this(DefaultLength) { }

    /// <summary>A route with room for the points of a route up to <paramref name="maxLength"/> metres, so no answer grows it.</summary>
    public VoxelRoute(float maxLength) => points = new List<Vector3d>(PointsFor(maxLength));

    private const float DefaultLength = 64f;

    /// <summary>Points a route of up to <paramref name="maxLength"/> metres holds at most: every step between cells costs a metre or more.</summary>
    internal static int PointsFor(float maxLength) => (int)MathF.Ceiling(MathF.Max(0f, maxLength)) + 2;

    public int Count => points.Count;
    public Vector3d this[int i] => points[i];

    /// <summary>Length of the route in metres, along its points.</summary>
    public double Length
    {
        get
        {
            double sum = 0;
            for (int i = 1; i < points.Count; i++) sum += Vector3d.Distance(points[i - 1], points[i]);
            return sum;
        }
    }
}
