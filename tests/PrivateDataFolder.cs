using System.Runtime.CompilerServices;

namespace Vesk.TestSupport;

/// <summary>
/// Every test process gets a data folder of its own (removed when it ends), so a test that does
/// not pick one never writes to the user's folder, nor meets another run's files there.
/// </summary>
internal static class PrivateDataFolder
{
#pragma warning disable CA2255 // a test assembly is the program here
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"vesk-test-data-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Environment.SetEnvironmentVariable("VESK_DATA_DIR", dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
