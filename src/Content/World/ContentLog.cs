using Engine;

namespace Vesk.Content.World;

/// <summary>
/// Problems found while building content from the designers' files. Each one marks its asset as
/// damaged (named on screen, worlds stay closed), so a fallback never hides a broken file.
/// </summary>
public static class ContentLog
{
    /// <summary><paramref name="where"/> starts with the asset's name ("World/blocks 'Stone'").</summary>
    public static void Problem(string where, string message)
    {
        int space = where.IndexOf(' ');
        string asset = space < 0 ? where : where[..space];
        string detail = space < 0 ? message : where[(space + 1)..] + ": " + message;
        DataAssets.ReportProblem(asset, detail);
    }
}
