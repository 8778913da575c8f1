/*
 * Checks how audio sources keep time, share voices and reach the mixer, without a sound device.
 * Source builds a configured source, Run moves the engine on in steps of 0.05 s, and the tests
 * then read isPlaying, time or isVirtual, or mix into a buffer and look at the samples. Several
 * tests change static settings such as AudioEngine.maxRealVoices and AudioListener.volume, so
 * Dispose resets the engine after each test.
 */
using Engine;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host;

    public AudioSourceTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose() => EngineRuntime.Reset();

    /// <summary>
    /// At 1000 samples a second one sample is one millisecond, so 0.5 s becomes 500 mono samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "c") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false, int priority = 128)
    {
        var go = new GameObject("src");
        // The object stays inactive until clip, priority and playOnAwake are set, because waking
        // up reads them. On an active object the source would awake with its defaults.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        s.priority = priority;
        go.SetActive(true);
        return s;
    }

    private void Run(float seconds)
    {
        // The small tolerance keeps rounding in the summed float from adding a step: 0.3 s must
        // give six steps, not seven.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) _host.Step(0.05f);
    }

    [Fact]
    public void PlayRunsForTheClipLengthLoopKeepsGoingAndPlayOnAwakeStarts()
    {
        var once = Source(Clip(0.5f));
        var looped = Source(Clip(0.5f));
        looped.loop = true;
        var awake = Source(Clip(0.5f), playOnAwake: true);
        once.Play();
        looped.Play();
        Assert.True(awake.isPlaying);

        Run(0.3f);
        Assert.True(once.isPlaying);
        Assert.Equal(0.3f, once.time, 2);
        Run(0.3f);
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);
        Assert.True(looped.isPlaying);
        // After 0.6 s the 0.5 s loop has wrapped once and stands at 0.1 s, while the plain source
        // has stopped and gone back to 0.
        Assert.Equal(0.1f, looped.time, 2);
    }

    [Fact]
    public void PauseHoldsThePlaceAndGlobalPauseSparesSourcesThatIgnoreIt()
    {
        var a = Source(Clip(2f));
        var ui = Source(Clip(2f));
        ui.ignoreListenerPause = true;
        a.Play();
        ui.Play();
        Run(0.2f);

        a.Pause();
        Assert.False(a.isPlaying);
        Run(0.5f);
        Assert.Equal(0.2f, a.time, 2);
        a.UnPause();
        Assert.True(a.isPlaying);

        AudioListener.pause = true;
        Run(0.5f);
        Assert.Equal(0.2f, a.time, 2);
        // This source ran through both pauses: 0.2 + 0.5 + 0.5 s. The other one resumes from 0.2
        // s.
        Assert.Equal(1.2f, ui.time, 2);
        AudioListener.pause = false;
        Run(0.1f);
        Assert.Equal(0.3f, a.time, 2);
    }

    [Fact]
    public void OneShotsOverlapTheMainClipAndStopEndsThemAll()
    {
        var s = Source(Clip(5f));
        s.PlayOneShot(Clip(0.2f, "shot"));
        Assert.True(s.isPlaying);
        Run(0.3f);
        Assert.False(s.isPlaying); // the one-shot ran out; the main clip was never played

        s.Play();
        s.PlayOneShot(Clip(1f, "shot"));
        s.PlayOneShot(Clip(1f, "shot"));
        Assert.Equal(2, s.Playback.oneShotCount);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.Playback.oneShotCount);
        s.PlayOneShot(null); // a missing clip is a warning, not a crash
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void WhenVoicesRunOutTheLeastImportantSourceKeepsTimeSilently()
    {
        // With a single voice the lower priority number wins, so 10 displaces 200. The loser stays
        // "playing" and its time runs on to 0.1 + 0.5 s, which lets it rejoin at the right place
        // once the voice is free.
        AudioEngine.maxRealVoices = 1;
        var low = Source(Clip(3f), priority: 200);
        var high = Source(Clip(3f), priority: 10);
        low.Play();
        Run(0.1f);
        Assert.False(low.isVirtual);

        high.Play();
        Run(0.5f);
        Assert.False(high.isVirtual);
        Assert.True(low.isVirtual);
        Assert.True(low.isPlaying);
        Assert.Equal(0.6f, low.time, 2);

        high.Stop();
        Run(0.1f);
        Assert.False(low.isVirtual);
    }

    [Fact]
    public void DisablingTheObjectStopsItsSourceAndMixingAppliesPanVolumeAndGroups()
    {
        var s = Source(Clip(1f));
        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);

        // A constant clip panned hard right through the mixer: all of it on the right.
        var dc = AudioClip.Create("dc", 1000, 1, 1000);
        dc.SetData(Enumerable.Repeat(0.5f, 1000).ToArray(), 0);
        var p = Source(dc);
        p.panStereo = 1f;
        p.volume = 0.5f;
        p.Play();
        // A step comes before each Mix, so that the changed settings reach the mixer.
        _host.Step(0.01f);
        var buf = new float[64];
        AudioEngine.Mix(buf, 1000);
        Assert.Equal(0f, buf[0], 4);
        // The buffer interleaves left and right. Sample 0.5 times volume 0.5 times the √2 of a
        // full side is about 0.354.
        Assert.Equal(0.5f * 0.5f * MathF.Sqrt(2f), buf[1], 3);

        // Group volumes multiply down the chain; a muted parent silences its children.
        var mixer = new AudioMixer("main");
        var sfx = mixer.CreateGroup("SFX");
        p.outputAudioMixerGroup = sfx;
        sfx.volume = 0.5f;
        AudioListener.volume = 0.5f;
        _host.Step(0.01f);
        AudioEngine.Mix(buf, 1000);
        // The extra 0.25 is the group's 0.5 times the listener's 0.5.
        Assert.Equal(0.5f * 0.5f * MathF.Sqrt(2f) * 0.25f, buf[1], 3);
        mixer.master.mute = true;
        _host.Step(0.01f);
        AudioEngine.Mix(buf, 1000);
        Assert.Equal(0f, buf[1]);
    }
}
