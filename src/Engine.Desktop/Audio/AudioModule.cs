namespace Engine.Desktop;

/// <summary>Opens the sound device when there is one and feeds it every frame; without a
/// device the engine's null backend keeps the same state.</summary>
public sealed class AudioModule : IDesktopModule
{
    private RaylibAudioBackend? _device;

    public int Order => 900;

    public void Init(DesktopHost host)
    {
        var dev = new RaylibAudioBackend();
        if (dev.Open())
        {
            _device = dev;
            AudioEngine.SetBackend(dev);
            Log.Info("audio: output device open");
        }
        else
        {
            AudioEngine.SetBackend(NullAudioBackend.Instance);
            Log.Info("audio: no sound device; sound is off");
        }
    }

    public void BeforeFrame() { }

    // Pumped once per frame after the engine's late step has worked out gains.
    public void Render() => _device?.Pump();

    public void Shutdown()
    {
        AudioEngine.SetBackend(NullAudioBackend.Instance);
        _device?.Dispose();
        _device = null;
    }
}
