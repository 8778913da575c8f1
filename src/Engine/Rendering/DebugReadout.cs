namespace Engine;

/// <summary>
/// Figures for the debug overlay that only other layers know: the block world's chunks and where
/// the player stands. The world writes them each frame while <see cref="Debug.overlay"/> is on;
/// figures not written this frame or the last (no world open) are not shown.
/// </summary>
public static class DebugReadout
{
    public static int chunksMeshed { get; private set; }
    public static int chunksWaiting { get; private set; }
    public static double x { get; private set; }
    public static double y { get; private set; }
    public static double z { get; private set; }
    public static int chunkX { get; private set; }
    public static int chunkY { get; private set; }
    public static int chunkZ { get; private set; }

    private static int s_worldFrame = int.MinValue;

    /// <summary>True when a world wrote its figures this frame or the one before.</summary>
    public static bool worldIsCurrent => s_worldFrame >= Time.frameCount - 1;

    public static void SetWorld(int meshed, int waiting, double px, double py, double pz, int cx, int cy, int cz)
    {
        chunksMeshed = meshed;
        chunksWaiting = waiting;
        x = px; y = py; z = pz;
        chunkX = cx; chunkY = cy; chunkZ = cz;
        s_worldFrame = Time.frameCount;
    }
}

/// <summary>
/// Frame intervals kept for the last second or so: the mean frame rate and the slowest frame.
/// Fixed storage; adding and reading allocate nothing.
/// </summary>
public sealed class FrameTimeWindow
{
    private readonly double[] _at;
    private readonly double[] _seconds;
    private int _next, _count;

    public FrameTimeWindow(int capacity = 1024)
    {
        _at = new double[capacity];
        _seconds = new double[capacity];
    }

    /// <summary>A frame that ended at <paramref name="now"/> (seconds) and took <paramref name="seconds"/>.</summary>
    public void Add(double now, double seconds)
    {
        _at[_next] = now;
        _seconds[_next] = seconds;
        _next = (_next + 1) % _at.Length;
        if (_count < _at.Length) _count++;
    }

    /// <summary>Frames per second over the frames that ended within <paramref name="window"/> seconds of <paramref name="now"/>, and the longest of them in milliseconds; zeros without frames.</summary>
    public (double fps, double slowestMs) Over(double now, double window = 1.0)
    {
        double sum = 0, slowest = 0;
        int frames = 0;
        for (int i = 0; i < _count; i++)
        {
            int k = (_next - 1 - i + _at.Length) % _at.Length;
            if (_at[k] < now - window) break;
            sum += _seconds[k];
            if (_seconds[k] > slowest) slowest = _seconds[k];
            frames++;
        }
        return frames == 0 || sum <= 0 ? (0, 0) : (frames / sum, slowest * 1000.0);
    }
}
