using System.Diagnostics;
using System.Reflection;

namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// The application: data folder, version, notices from the window (pause, focus, low memory,
/// quit) delivered to every live behaviour, and opening links.
/// </summary>
public static class Application
{
    public const string DataDirEnvironmentVariable = "VESK_DATA_DIR";

    private static string? s_dataPathOverride;
    private static string? s_dataPath;

    public static string productName { get; set; } = "Vesk";
    public static string companyName { get; set; } = "Vesk";

    public static string version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    public static RuntimePlatform platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;
    public static bool isEditor => false;
    public static bool isFocused { get; private set; } = true;
    public static bool isPaused { get; private set; }
    public static bool isQuitting { get; private set; }
    public static bool quitRequested { get; private set; }
    public static int targetFrameRate { get; set; } = -1;
    public static bool runInBackground { get; set; } = true;
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Two-letter region of the machine's culture settings, or "US".</summary>
    public static string regionCode { get; set; } = "US";

    public static event Action<bool>? focusChanged;
    public static event Action<bool>? pauseChanged;
    public static event Action? lowMemory;
    public static event Action? quitting;

    public static event LogCallback? logMessageReceived
    {
        add => Log.MessageReceived += value;
        remove => Log.MessageReceived -= value;
    }

    /// <summary>Opens links; replaced in tests. Receives only checked http/https URLs.</summary>
    public static Action<Uri> UrlOpener { get; set; } = LaunchBrowser;

    /// <summary>
    /// The per-user data folder: the --data-dir option, else VESK_DATA_DIR, else the OS's
    /// per-user application data folder. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (s_dataPath is null)
            {
                string path = s_dataPathOverride
                    ?? NonEmpty(Environment.GetEnvironmentVariable(DataDirEnvironmentVariable))
                    ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), productName);
                path = Path.GetFullPath(path);
                Directory.CreateDirectory(path);
                s_dataPath = path;
            }
            return s_dataPath;
        }
    }

    /// <summary>Read-only bundled data beside the executable.</summary>
    public static string dataPath => AppContext.BaseDirectory;

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    /// <summary>Moves the data folder (the --data-dir option); null returns to the default rule.</summary>
    public static void SetDataPathOverride(string? path)
    {
        s_dataPathOverride = NonEmpty(path);
        s_dataPath = null;
    }

    /// <summary>Asks the host to close after the quit notices.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Opens an http or https link in the user's browser; anything else is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            UrlOpener(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{uri}': {e.Message}");
            return false;
        }
    }

    private static void LaunchBrowser(Uri uri)
    {
        // The URL goes as one argument to the opener program, never through a shell.
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", uri.AbsoluteUri } };
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { ArgumentList = { uri.AbsoluteUri } };
        else psi = new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri } };
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var _ = Process.Start(psi);
    }

    // ----- notices, raised by the host -----

    public static void NotifyPause(bool paused)
    {
        if (isPaused == paused) return;
        isPaused = paused;
        pauseChanged?.Invoke(paused);
        EngineRuntime.ForEachLive(c => c.CallOnApplicationPause(paused));
    }

    public static void NotifyFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
        EngineRuntime.ForEachLive(c => c.CallOnApplicationFocus(focused));
    }

    public static void NotifyLowMemory()
    {
        lowMemory?.Invoke();
        EngineRuntime.ForEachLive(c => c.CallOnLowMemory());
    }

    /// <summary>The quit notices; saves made here finish before the process exits.</summary>
    public static void NotifyQuit()
    {
        if (isQuitting) return;
        isQuitting = true;
        try { quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        EngineRuntime.ForEachLive(c => c.CallOnApplicationQuit());
        Prefs.Save();
    }

    internal static void ResetState()
    {
        isFocused = true;
        isPaused = false;
        isQuitting = false;
        quitRequested = false;
        focusChanged = null;
        pauseChanged = null;
        lowMemory = null;
        quitting = null;
        UrlOpener = LaunchBrowser;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
