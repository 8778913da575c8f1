namespace Engine;

/// <summary>Saves the next finished frame as a PNG. The window host writes it after the frame
/// is drawn (UI included); headless, nothing is drawn and requests stay queued.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> _pending = new();

    /// <summary>Queues a capture of the next frame to <paramref name="path"/> (written to a temporary file, then moved).</summary>
    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a screenshot needs a file path", nameof(path));
        lock (_pending) _pending.Enqueue(Path.GetFullPath(path));
    }

    /// <summary>Raised on the main thread with the path of each saved capture.</summary>
    public static event Action<string>? saved;

    internal static bool TryTake(out string path)
    {
        lock (_pending) return _pending.TryDequeue(out path!);
    }

    internal static void RaiseSaved(string path) => saved?.Invoke(path);
    internal static int pendingCount { get { lock (_pending) return _pending.Count; } }
}
