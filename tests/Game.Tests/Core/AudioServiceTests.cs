/*
 * Checks the GameAudio service, which plays sounds on named channels, and the block sounds that
 * run through it. Each test makes a CoreTestEnv first, which resets the engine, then a host told
 * not to reset again, and then usually a service through the Service helper. Static GameAudio
 * calls reach that service through its instance. Expected channel volumes are the requested volume
 * times the sfx or music setting in the player record, while the master volume acts on the
 * listener.
 */
using Engine;

namespace Vesk.Tests.Core;

public class AudioServiceTests
{
    /// <summary>
    /// 44100 samples at 44100 Hz make a one-second clip, long enough to be still sounding after a
    /// few calls or a step.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, 44100, 1, 44100);

    /// <summary>
    /// The record's volumes and the music list are filled in before the host step, because the
    /// service picks them up as it starts. The sfx and music settings differ, 0.5 and 0.8, so using
    /// the wrong one would show in the numbers.
    /// </summary>
    private static GameAudio Service(HeadlessHost host, float masterVolume = 1f, params AudioClip[] music)
    {
        var player = PlayerData.LoadLast();
        player.master_volume = masterVolume;
        player.sfx_volume = 0.5f;
        player.music_volume = 0.8f;
        var audio = new GameObject("audio").AddComponent<GameAudio>();
        audio.musicBG = music;
        host.Step();
        return audio;
    }

    [Fact]
    public void StaticCallsRestartABusyChannelButQuietRequestsWait()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var audio = Service(host);
        var first = Clip("first");
        var second = Clip("second");
        GameAudio.SFX("gun", first, 1f);
        var source = audio.GetChannel("gun")!;
        Assert.Equal("AudioChannel-gun", source.gameObject.name);
        // Requested 1 times the sfx setting 0.5.
        Assert.Equal(0.5f, source.volume);
        GameAudio.SFX("gun", second, 0.6f);
        Assert.Same(second, source.clip);
        Assert.True(source.isPlaying);

        // With both flags false the busy channel keeps its clip. The new request is noted as 0.2
        // in channels_volume, yet the source stays at the level of the sound still playing, 0.6 *
        // 0.5 = 0.3.
        audio.PlaySFX("gun", first, 0.2f, false, false);
        Assert.Same(second, source.clip);
        Assert.Equal(0.2f, audio.channels_volume["gun"]);
        Assert.Equal(0.3f, source.volume, 3);
    }

    [Fact]
    public void Block_channels_made_as_a_world_starts_take_a_fights_first_overlapping_hits_allocating_nothing()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var audio = Service(host);
        // blockSounds is static, so the entry is removed in the finally block; otherwise it would
        // stay for later tests.
        Vesk.Controller.VoxelEnvironmentHooks.blockSounds["hit_plank"] = Clip("hit_plank");
        try
        {
            Vesk.Controller.VoxelEnvironmentHooks.PrepareBlockChannels();
            // The channel must exist before any sound has been asked for, or the first hit would
            // have to make it.
            Assert.NotNull(audio.GetChannel("voxel_hit_plank"));
            // The first shots ever at that material, all sounding at once.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Vesk.Controller.VoxelEnvironmentHooks.ShotsAhead; i++)
                Vesk.Controller.VoxelEnvironmentHooks.PlayBlockSound("hit_plank", new Vector3(i, 2, 3));
            // The counter only grows, even if a collection runs, so a difference of zero means
            // that not one object was made on this thread.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(audio.GetChannel("voxel_hit_plank")!.isPlaying);
        }
        finally { Vesk.Controller.VoxelEnvironmentHooks.blockSounds.Remove("hit_plank"); }
    }

    [Fact]
    public void A_block_sound_plays_at_its_point_on_one_3d_channel_per_clip_and_repeats_allocate_nothing()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var audio = Service(host);
        var hit = Clip("hit_stone");
        Vesk.Controller.VoxelEnvironmentHooks.blockSounds["hit_stone"] = hit;
        try
        {
            Vesk.Controller.VoxelEnvironmentHooks.PlayBlockSound("hit_stone", new Vector3(1, 2, 3));
            var source = audio.GetChannel("voxel_hit_stone")!;
            // A spatial blend of 1 is fully 3D, so the position of the source decides what is
            // heard.
            Assert.Equal((1f, new Vector3(1, 2, 3)), (source.spatialBlend, source.transform.position));
            // Every bullet that hits a block plays one: after the first, nothing is made.
            for (int i = 0; i < 40; i++) Vesk.Controller.VoxelEnvironmentHooks.PlayBlockSound("hit_stone", new Vector3(i, 2, 3));
            host.Step();
            // Counting starts only after the first 41 plays and a step, so whatever is made on
            // first use is already there.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Vesk.Controller.VoxelEnvironmentHooks.PlayBlockSound("hit_stone", new Vector3(4, 5, 6));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The same source has been moved to the newest point, with no further channel made for
            // it.
            Assert.Same(source, audio.GetChannel("voxel_hit_stone"));
            Assert.Equal(new Vector3(4, 5, 6), source.transform.position);
        }
        finally { Vesk.Controller.VoxelEnvironmentHooks.blockSounds.Remove("hit_stone"); }
    }

    [Fact]
    public void MusicAskedAgainForTheSameClipKeepsPlaying()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var theme = Clip("theme");
        var audio = Service(host, 1f, theme);
        var source = audio.GetMusicChannel(GameAudio.BackgroundChannel)!;
        // Nothing here asked for music: the service started the first clip of musicBG by itself.
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        // The background starts at a request of 0.5, which the music setting brings to 0.4.
        Assert.Equal(0.5f * 0.8f, source.volume, 3);
        // Moved to the middle of the clip, so that a restart would show as a time near 0.
        source.time = 0.5f;
        GameAudio.Music(GameAudio.BackgroundChannel, theme, 1f);
        Assert.Equal(0.5f, source.time, 3);
        // A request of 1 for the clip already playing leaves the volume at 0.4 as well; had it
        // been applied, this would read 0.8.
        Assert.Equal(0.4f, source.volume, 3);
        GameAudio.Music(GameAudio.BackgroundChannel, Clip("other"), 1f);
        Assert.Equal("other", source.clip!.name);
    }

    [Fact]
    public void StoppingAnUnknownChannelMakesNoChannelAndNoMusicStartsWithoutClips()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var audio = Service(host);
        GameAudio.StopSFX("never");
        GameAudio.Stop("never");
        Assert.False(audio.DoesChannelExist("never"));
        // Channels live on child objects of the service, so no children means that neither the
        // stop calls nor the start without music made one.
        Assert.Equal(0, audio.transform.childCount);
        Assert.False(audio.DoesMusicChannelExist(GameAudio.BackgroundChannel));
    }

    [Fact]
    public void ASilentRecordSilencesTheListenerOnly()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var audio = Service(host, 0f);
        Assert.Equal(0f, AudioListener.volume);
        // No click sound is set yet, and the call must simply pass.
        GameAudio.ClickButton();
        audio.clickSound = Clip("click");
        GameAudio.ClickButton();
        var click = audio.GetChannel("button_click")!;
        Assert.True(click.isPlaying);
        // The click is asked for at 0.7 and scaled by sfx only, giving 0.35. The master volume of
        // 0 does not enter into it.
        Assert.Equal(0.7f * 0.5f, click.volume, 3);
        audio.SetEnableSound(true);
        Assert.Equal(1f, PlayerData.player_data!.master_volume);
    }

    [Fact]
    public void RefreshVolumeFollowsTheRecordAndLeavesOwnChannelsAlone()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var audio = Service(host, 1f, Clip("theme"));
        GameAudio.SFX("step", Clip("step"), 0.5f);
        var own = audio.CreateChannel("engine", 10)!;
        own.volume = 0.9f;
        Assert.Equal(10, own.priority);
        // A channel from CreateChannel is handed to the caller and not listed by name, which is
        // why RefreshVolume leaves its 0.9 alone below.
        Assert.False(audio.DoesChannelExist("engine"));
        PlayerData.player_data!.sfx_volume = 1f;
        PlayerData.player_data.music_volume = 0.5f;
        audio.RefreshVolume();
        // The step sound was asked for at 0.5, so it goes from 0.25 to 0.5 as the sfx setting
        // rises to 1. The music falls from 0.4 to 0.5 * 0.5 = 0.25.
        Assert.Equal(0.5f, audio.GetChannel("step")!.volume, 3);
        Assert.Equal(0.25f, audio.GetMusicChannel(GameAudio.BackgroundChannel)!.volume, 3);
        Assert.Equal(0.9f, own.volume, 3);
    }

    [Fact]
    public void ASecondServiceRemovesItselfAndStaticsNeedAService()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        // There is no service yet, so this static call must do nothing and not throw.
        GameAudio.SFX("x", Clip("x"));
        var audio = Service(host);
        var copy = new GameObject("copy").AddComponent<GameAudio>();
        host.Step();
        // An engine object converts to false once destroyed. The later copy has to go, and the
        // instance must still be the first service.
        Assert.False(copy);
        Assert.Same(audio, GameAudio.instance);
    }
}
