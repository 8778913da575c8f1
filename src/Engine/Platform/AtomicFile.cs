using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Writes files through a temporary file in the same folder and a move into place, so a crash or
/// a kill mid-write never leaves half a file; keeps damaged files aside under names that are never
/// reused.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>
    /// What the temporary and kept-aside names add to a file name at most: "." before, and
    /// "." + process id + ".tmp" or "." + time stamp + "-n." + kind after.
    /// </summary>
    public const int NameOverheadBytes = 40;

    /// <summary>The longest file name (UTF-8 bytes) that still leaves room for the temporary and kept-aside names under the usual 255-byte limit.</summary>
    public const int MaxNameBytes = 255 - NameOverheadBytes;

    public static bool NameFits(string fileName) => Encoding.UTF8.GetByteCount(fileName) <= MaxNameBytes;

    /// <summary>"." + name + "." + process id + ".tmp": hidden, and one per process so two never share one.</summary>
    public static string TemporaryPathOf(string path)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp");
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes through <paramref name="write"/> into the temporary file, flushes it to the disk and moves it over <paramref name="path"/>.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = TemporaryPathOf(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(fs);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// A new name beside <paramref name="path"/> for a copy kept aside: path + "." + UTC time
    /// stamp + "." + <paramref name="kind"/>, with "-2", "-3"... when that name is taken. Never
    /// the name of an existing file.
    /// </summary>
    public static string AsideName(string path, string kind)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + "." + stamp + "." + kind;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + "." + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + "." + kind;
        return aside;
    }

    /// <summary>Moves a file aside under a fresh <see cref="AsideName"/>; returns the new path. Throws when the move fails.</summary>
    public static string MoveAside(string path, string kind)
    {
        while (true)
        {
            string aside = AsideName(path, kind);
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Taken between the test and the move: pick the next name.
            }
        }
    }

    /// <summary>Keeps a copy of <paramref name="bytes"/> under a fresh <see cref="AsideName"/>; returns its path.</summary>
    public static string CopyAside(string path, ReadOnlySpan<byte> bytes, string kind)
    {
        string aside = AsideName(path, kind);
        WriteAllBytes(aside, bytes);
        return aside;
    }

    [GeneratedRegex(@"^\..+\.(\d+)\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Removes temporary files of ours (see <see cref="TemporaryPathOf"/>) in <paramref name="folder"/>
    /// and its subfolders that were last written before this process started: a kill mid-write
    /// leaves them, and nothing else will. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        DateTime started;
        try { started = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { started = DateTime.UtcNow; }
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp", SearchOption.AllDirectories))
            {
                if (!TemporaryName().IsMatch(Path.GetFileName(file))) continue;
                try
                {
                    if (File.GetLastWriteTimeUtc(file) >= started) continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Files] Could not look for stale temporary files in '{folder}': {e.Message}");
        }
        if (removed > 0) Log.Info($"[Files] Removed {removed} temporary files left by an earlier run.");
        return removed;
    }
}
