namespace Engine;

/// <summary>
/// The read-only files shipped beside the executable ("StreamingAssets"): designers' source files
/// such as ".vox" models. Paths are relative to the folder and may not leave it.
/// </summary>
public static class StreamingAssets
{
    /// <summary>Files larger than this are not read (a damaged or foreign file, not a model).</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    private static string? s_rootOverride;

    public static string Root => s_rootOverride ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Points the folder elsewhere (tests); null restores the default.</summary>
    public static void SetRootOverride(string? root) => s_rootOverride = root;

    /// <summary>The full path of a relative file name inside the folder, or null when the name leaves it or is not a plain relative path.</summary>
    public static string? FullPath(string? relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.IndexOf('\0') >= 0)
            return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public static bool Exists(string? relative) => FullPath(relative) is { } p && File.Exists(p);

    /// <summary>The file's bytes, or null (logged) when it is missing, outside the folder, too large or unreadable.</summary>
    public static byte[]? ReadAllBytes(string? relative)
    {
        var path = FullPath(relative);
        if (path == null)
        {
            Log.Warning("Streaming asset '" + relative + "': not a file name inside the streaming assets.");
            return null;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.Length > MaxFileBytes)
            {
                Log.Warning("Streaming asset '" + relative + "': " + info.Length + " bytes is more than a streaming asset may hold; not read.");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Streaming asset '" + relative + "' cannot be read: " + e.Message);
            return null;
        }
    }
}
