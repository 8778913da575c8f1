using Engine;
using Vesk.Item;

namespace Vesk.Tests.Combat;

public sealed class ItemPoolTests
{
    [Theory]
    [InlineData("chainsaw")]
    [InlineData("grenade")]
    public void An_item_built_ahead_takes_its_id_and_sound_channel_with_it_and_its_first_sound_allocates_nothing(string id)
    {
        using var w = new CombatWorld();
        var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
        Vesk.Content.Items.ItemContentModule.RegisterAll();
        var template = Templates.Load("Items/" + id)!;
        template.restartOnReuse = true;
        int channels = audio.channels_sfx.Count;
        template.FillNow(1, null);
        Assert.Equal(channels + 1, audio.channels_sfx.Count);

        var item = template.Spawn(new Vector3(0.5f, PatchGenerator.Ground + 3f, 0.5f), Quaternion.Identity).GetComponent<ItemCtr>()!;
        w.host.Step();
        Assert.NotEmpty(item.ID);
        var clip = AudioClip.Create("use", 4410, 1, 44100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameAudio.SFX(item.SoundChannel, clip, 0.8f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(channels + 1, audio.channels_sfx.Count);
        Assert.True(audio.GetChannel(item.SoundChannel)!.isPlaying);
        Assert.Equal(0, bytes);

        // Its next life keeps the id and the channel.
        string first = item.ID;
        Template.Release(item.gameObject);
        var again = template.Spawn(Vector3.Zero, Quaternion.Identity).GetComponent<ItemCtr>()!;
        w.host.Step();
        Assert.Same(item, again);
        Assert.Equal(first, again.ID);
        Assert.Equal(channels + 1, audio.channels_sfx.Count);
    }
}
