using Engine;
using Vesk.Item;

namespace Vesk.Tests.Combat;

public sealed class ItemPoolTests
{
    [Theory]
    [InlineData("chainsaw")]
    [InlineData("grenade")]
    public void An_item_built_ahead_takes_its_id_with_it_and_keeps_it_and_its_channel_from_life_to_life(string id)
    {
        using var w = new CombatWorld();
        var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        var template = Templates.Load("Items/" + id)!;
        template.restartOnReuse = true;
        template.FillNow(1, null);
        var item = template.Spawn(new Vector3(0.5f, PatchGenerator.Ground + 3f, 0.5f), Quaternion.Identity).GetComponent<ItemCtr>()!;
        w.host.Step();
        Assert.NotEmpty(item.ID);
        // Named as it was built: its first life asks for its channel's name and makes none.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string channel = item.SoundChannel;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("itemSFX_" + item.ID, channel);
        // Its first sound takes one of the channels made as the world started, its object named ahead.
        audio.MakeSpareChannels();
        var clip = AudioClip.Create("use", 4410, 1, 44100);
        before = GC.GetAllocatedBytesForCurrentThread();
        GameAudio.SFX(item.SoundChannel, clip, 0.8f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("AudioChannel-" + channel, audio.GetChannel(channel)!.gameObject.name);
        int channels = audio.channels_sfx.Count;
        Assert.True(audio.GetChannel(item.SoundChannel)!.isPlaying);

        // Its next life keeps the id and the channel.
        string first = item.ID;
        Template.Release(item.gameObject);
        var again = template.Spawn(Vector3.Zero, Quaternion.Identity).GetComponent<ItemCtr>()!;
        w.host.Step();
        Assert.Same(item, again);
        Assert.Equal(first, again.ID);
        Assert.Equal(channels, audio.channels_sfx.Count);
        Assert.Same(channel, again.SoundChannel);
    }
}
