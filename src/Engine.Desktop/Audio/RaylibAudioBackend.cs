using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sends the engine's mix to the sound card through one stereo float stream. Mixing happens on
/// the main thread once per frame: every half of the stream's double buffer that the device
/// has played is refilled, so state never crosses threads.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    private const int BufferFrames = 2048;

    private AudioStream _stream;
    private readonly float[] _mix = new float[BufferFrames * 2];
    private bool _open;

    public bool PullsSamples => _open;
    public string Name => "raylib";

    /// <summary>Opens the default device; false when there is none (the null backend stays).</summary>
    public bool Open()
    {
        if (Environment.GetEnvironmentVariable("VESK_AUDIO") is "null" or "off") return false;
        // The sound library and the system's sound layer each report a missing card in many lines
        // of their own; the audio module says it in one.
        SoundLibraryLog.SilenceSystemSoundErrors();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(DesktopHost.NativeLogLevel); }
        if (!Raylib.IsAudioDeviceReady()) return false;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        // Prime both halves with silence so the device starts without a gap.
        Array.Clear(_mix);
        fixed (float* p = _mix)
        {
            Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
        Raylib.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    /// <summary>Refills whatever the device has consumed.</summary>
    public void Pump()
    {
        if (!_open) return;
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            AudioEngine.Mix(_mix, SampleRate);
            fixed (float* p = _mix) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
