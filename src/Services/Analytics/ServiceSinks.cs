using Engine;

namespace Services.Analytics;

/// <summary>
/// The process's one writer of the services' files, in <c>&lt;data&gt;/services/</c>, made on first
/// use and flushed when the application quits or the process ends.
/// </summary>
public static class ServiceSinks
{
    private static readonly object s_lock = new();
    private static JsonLinesSink? s_sink;
    private static bool s_hooked;

    public static string DefaultFolder => Path.Combine(Application.persistentDataPath, "services");

    public static JsonLinesSink Current
    {
        get
        {
            var s = Volatile.Read(ref s_sink);
            if (s is not null) return s;
            lock (s_lock)
            {
                s_sink ??= new JsonLinesSink(DefaultFolder);
                if (!s_hooked)
                {
                    s_hooked = true;
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                }
                return s_sink;
            }
        }
    }

    /// <summary>Writes into another folder from now on (tests; a data folder chosen late). The old writer is flushed.</summary>
    public static JsonLinesSink Use(string folder, long rotateBytes = JsonLinesSink.RotateBytes)
    {
        lock (s_lock)
        {
            var old = s_sink;
            s_sink = new JsonLinesSink(folder, rotateBytes);
            old?.Dispose();
            return s_sink;
        }
    }

    /// <summary>Hooks the engine's quit notice (which a fresh engine forgets) to a flush.</summary>
    public static void FlushAtQuit()
    {
        Application.quitting -= OnQuit;
        Application.quitting += OnQuit;
    }

    private static void OnQuit() => Flush();

    public static bool Flush() => Volatile.Read(ref s_sink)?.Flush(TimeSpan.FromSeconds(3)) ?? true;
}
