using Engine;
using Engine.UI;
using Vesk;
using Vesk.Content;

namespace Bench;

/// <summary>
/// A headless host with the whole-run objects of a real start ("SingletonScene" and the UI), in a
/// throw-away data folder with the log silenced; disposing resets the engine and removes the folder.
/// </summary>
internal sealed class HeadlessGameSession : IDisposable
{
    private readonly string _dir;
    private readonly Action<LogType, string>? _silent;
    public readonly HeadlessHost host;

    public HeadlessGameSession(string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), "vesk-" + name + "-" + Guid.NewGuid().ToString("N"));
        _silent = Log.Sink;
        Log.Sink = (_, _) => { };
        EngineRuntime.Reset();
        Application.SetDataPathOverride(_dir);
        PlayerData.Unload();
        ContentModules.RegisterAll();
        host = new HeadlessHost(1920, 1080, reset: false);
        UISystem.EnsureRegistered();
        SceneManager.LoadScene("SingletonScene", LoadSceneMode.Additive);
        host.Steps(3);
    }

    public void Dispose()
    {
        Log.Sink = _silent;
        EngineRuntime.Reset();
        Application.SetDataPathOverride(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
