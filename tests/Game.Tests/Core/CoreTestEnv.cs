/*
 * Gives a test a freshly reset engine, an empty data folder of its own and a record of what is
 * logged, and undoes the static changes on Dispose. It has to be created before any host or game
 * object, because its constructor resets the engine.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Vesk.Tests.Core;

/// <summary>A clean engine and a private data folder per test; the folder is removed afterwards.</summary>
internal sealed class CoreTestEnv : IDisposable
{
    public string DataDir { get; }
    public List<(LogType type, string message)> Lines { get; } = new();

    public CoreTestEnv()
    {
        EngineRuntime.Reset();
        // The random part keeps tests and parallel runs out of each other's folders.
        DataDir = Path.Combine(Path.GetTempPath(), "vesk-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.SetDataPathOverride(DataDir);
        // PlayerData is static, so a record left by an earlier test is dropped before anything
        // loads from the new folder.
        PlayerData.Unload();
        PlayerData.file_loaded = PlayerData.DefaultSaveName;
        Utils.UniqueRandomPicker.indexMap.Clear();
        DataAssets.ClearFailures();
        // Subscribed last, so Lines holds nothing logged during the setup above.
        Log.MessageReceived += OnLog;
    }

    private void OnLog(string message, string stackTrace, LogType type) => Lines.Add((type, message));

    /// <summary>A file of the fixtures folder beside this source file.</summary>
    public static string Fixture(string name, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Fixtures", name);

    public string PathOf(string name) => Path.Combine(DataDir, name);

    public bool Logged(LogType type, string fragment) => Lines.Any(l => l.type == type && l.message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        PlayerData.Unload();
        PlayerData.file_loaded = PlayerData.DefaultSaveName;
        Application.SetDataPathOverride(null);
        // A file still in use leaves the folder behind in the temp directory instead of failing
        // the test; errors other than IOException still surface.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
