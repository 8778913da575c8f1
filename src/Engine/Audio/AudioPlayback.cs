namespace Engine;

/// <summary>
/// The playing state of one source: its main clip and the one-shots laid over it. Playback
/// positions advance either by the mixer (a real device pulls samples) or by frame time (the
/// null backend), so the observable state is the same with or without a device.
/// </summary>
internal sealed class AudioPlayback
{
    private enum State : byte { Stopped, Playing, Paused }

    private struct Shot
    {
        public AudioClip Clip;
        public double Pos;
        public float Scale;
    }

    private State _state;
    private double _pos;
    private double _delay;
    private readonly List<Shot> _shots = new(2);

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public int priority = 128;
    public float spatialBlend;
    public float panStereo;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public bool ignoreListenerPause;
    public AudioMixerGroup? group;
    public Vector3 position;

    /// <summary>Computed each frame from the listener: final gains and whether a real voice plays it.</summary>
    internal float GainLeft, GainRight, Loudness;
    internal bool IsVirtual;

    public bool isPlaying => _state == State.Playing || (_shots.Count > 0 && _state != State.Paused);
    public bool isPaused => _state == State.Paused;
    public int oneShotCount => _shots.Count;

    public float time
    {
        get => clip == null ? 0f : (float)(_pos / clip.frequency);
        set
        {
            if (clip == null) return;
            _pos = Math.Clamp(value * (double)clip.frequency, 0, Math.Max(0, clip.samples - 1));
        }
    }

    public int timeSamples
    {
        get => (int)_pos;
        set => _pos = clip == null ? 0 : Math.Clamp(value, 0, Math.Max(0, clip.samples - 1));
    }

    public void Play(double delaySeconds = 0)
    {
        if (clip == null) return;
        _state = State.Playing;
        _pos = 0;
        _delay = Math.Max(0, delaySeconds);
        AudioEngine.Track(this);
    }

    /// <summary>Room for <paramref name="count"/> one-shots playing at once, so a burst of them grows nothing.</summary>
    public void ReserveOneShots(int count) => _shots.EnsureCapacity(count);

    public void PlayOneShot(AudioClip? shot, float volumeScale)
    {
        if (shot == null || shot.samples == 0) return;
        _shots.Add(new Shot { Clip = shot, Pos = 0, Scale = Math.Max(0f, volumeScale) });
        if (_state == State.Paused) return;
        AudioEngine.Track(this);
    }

    public void Stop()
    {
        _state = State.Stopped;
        _pos = 0;
        _delay = 0;
        _shots.Clear();
    }

    public void Pause()
    {
        if (isPlaying) _state = State.Paused;
    }

    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = State.Playing;
        AudioEngine.Track(this);
    }

    /// <summary>Whether this playback is frozen by the listener's global pause.</summary>
    internal bool HeldByGlobalPause => AudioEngine.paused && !ignoreListenerPause;

    /// <summary>Advances without producing sound (null backend, or a voice that lost its channel).</summary>
    internal void Advance(double seconds)
    {
        if (seconds <= 0 || _state == State.Paused || HeldByGlobalPause) return;
        double rate = Math.Clamp(pitch, 0f, 3f);
        if (_state == State.Playing && clip != null)
        {
            double t = seconds;
            if (_delay > 0)
            {
                double d = Math.Min(_delay, t);
                _delay -= d;
                t -= d;
            }
            _pos += t * clip.frequency * rate;
            WrapOrEnd();
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            s.Pos += seconds * s.Clip.frequency * rate;
            if (s.Pos >= s.Clip.samples) _shots.RemoveAt(i);
            else _shots[i] = s;
        }
    }

    private void WrapOrEnd()
    {
        if (clip == null || _pos < clip.samples) return;
        if (loop && clip.samples > 0) _pos %= clip.samples;
        else { _state = State.Stopped; _pos = 0; }
    }

    /// <summary>Adds this playback into an interleaved stereo buffer at <paramref name="outRate"/> Hz.</summary>
    internal void MixInto(Span<float> stereo, int outRate)
    {
        int frames = stereo.Length / 2;
        if (_state == State.Paused || HeldByGlobalPause) return;
        double rate = Math.Clamp(pitch, 0f, 3f);
        if (_state == State.Playing && clip != null)
        {
            int start = 0;
            if (_delay > 0)
            {
                int wait = (int)Math.Min(frames, Math.Ceiling(_delay * outRate));
                _delay = Math.Max(0, _delay - (double)wait / outRate);
                start = wait;
            }
            if (start < frames)
            {
                bool ended = MixClip(clip, ref _pos, clip.frequency * rate / outRate, loop, stereo[(start * 2)..], GainLeft, GainRight);
                if (ended) { _state = State.Stopped; _pos = 0; }
            }
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            bool ended = MixClip(s.Clip, ref s.Pos, s.Clip.frequency * rate / outRate, false, stereo, GainLeft * s.Scale, GainRight * s.Scale);
            if (ended) _shots.RemoveAt(i);
            else _shots[i] = s;
        }
    }

    /// <summary>Resamples linearly; returns true when a non-looping clip ran out.</summary>
    private static bool MixClip(AudioClip c, ref double pos, double step, bool looping, Span<float> outp, float gl, float gr)
    {
        var d = c.Data;
        int n = c.samples, ch = c.channels;
        if (n == 0) return true;
        int frames = outp.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!looping) return true;
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : (looping ? 0 : i0);
            float frac = (float)(pos - i0);
            float l, r;
            if (ch == 1)
            {
                l = r = d[i0] + (d[i1] - d[i0]) * frac;
            }
            else
            {
                int a = i0 * ch, b = i1 * ch;
                l = d[a] + (d[b] - d[a]) * frac;
                r = d[a + 1] + (d[b + 1] - d[a + 1]) * frac;
            }
            outp[f * 2] += l * gl;
            outp[f * 2 + 1] += r * gr;
            pos += step;
        }
        if (pos >= n && !looping) return true;
        return false;
    }
}
