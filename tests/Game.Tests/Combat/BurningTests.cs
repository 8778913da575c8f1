/*
 * Tests HolderObjectBurnCtr, the service that sets blocks alight, in a small voxel world from
 * CombatWorld. The constructor registers two kinds, fire and acid, each with a template that
 * builds a BurnVoxel. A test ignites a cell with SpawnBurnVoxel, changes the world or steps time,
 * then reads the service's burns list and the GameAudio channels. A burn is identified by its
 * chunk and voxel index, and each kind has one looping sound that lasts as long as any burn of
 * that kind.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Voxels;

namespace Vesk.Tests.Combat;

public sealed class BurningTests : IDisposable
{
    private readonly CombatWorld w = new();
    private readonly HolderObjectBurnCtr service;
    private readonly GameAudio audio;
    /// <summary>
    /// 4410 samples at 44100 Hz last 0.1 s, so a sound still playing after several seconds must be
    /// looping.
    /// </summary>
    private readonly AudioClip fireLoop = AudioClip.Create("fire", 4410, 1, 44100);
    private readonly AudioClip acidLoop = AudioClip.Create("acid", 4410, 1, 44100);

    public BurningTests()
    {
        audio = new GameObject("GameAudio").AddComponent<GameAudio>();
        service = new GameObject("Burns").AddComponent<HolderObjectBurnCtr>();
        service.inforBurns.Add(Kind(VfxControl.TypeEffect.Fire, fireLoop, 10));
        service.inforBurns.Add(Kind(VfxControl.TypeEffect.AcidBurn, acidLoop, 10));
        w.host.Step();
    }

    /// <summary>
    /// Both kinds burn for 5 s with 0.2 s between hits; the template's builder puts the burn and
    /// its damage component on the same root object.
    /// </summary>
    private static InforBurn Kind(VfxControl.TypeEffect type, AudioClip clip, int damage) => new()
    {
        audio = clip,
        damage = damage,
        timeBurn = 5f,
        timeDelayDame = 0.2f,
        burnPerfab = new Template("burn_" + type, root =>
        {
            var bv = root.AddComponent<BurnVoxel>();
            bv.typeEffect = type;
            bv.adotff = root.AddComponent<AddDameOverTimeForFire>();
        }),
    };

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The middle of a cell, well away from its borders: cell (3, 8, 3) gives (3.5, 8.5, 3.5).
    /// </summary>
    private static Vector3 Center(int x, int y, int z) => new(x + 0.5f, y + 0.5f, z + 0.5f);

    /// <summary>
    /// A channel that was never opened counts as silent.
    /// </summary>
    private bool Playing(VfxControl.TypeEffect type) => audio.GetChannel(HolderObjectBurnCtr.ChannelOf(type))?.isPlaying == true;

    [Fact]
    public void Repeated_ignition_keeps_one_burn_and_one_sound()
    {
        var stone = Center(3, 8, 3);
        // 50 ignitions 0.2 s apart cover 10 s, twice the 5 s burning time, so the block is lit
        // again both while it burns and after a single burn would have ended.
        for (int i = 0; i < 50; i++)
        {
            service.SpawnBurnVoxel(stone, VfxControl.TypeEffect.Fire);
            w.host.Step(0.2f);
        }
        Assert.Single(service.burns);
        Assert.Single(audio.channels_sfx.Keys, k => k.StartsWith(HolderObjectBurnCtr.ChannelPrefix, StringComparison.Ordinal));
        Assert.True(Playing(VfxControl.TypeEffect.Fire));
    }

    [Fact]
    public void Cell_zero_of_a_chunk_burns()
    {
        // (0, 0, 0) is index 0 of its chunk.
        Assert.True(w.env!.GetVoxelIndex(new Vector3d(0.5, 0.5, 0.5), out _, out int index));
        // Makes sure that the cell really has index 0, a valid index that must not be taken for
        // "no voxel".
        Assert.Equal(0, index);
        service.SpawnBurnVoxel(Center(0, 0, 0), VfxControl.TypeEffect.Fire);
        Assert.Single(service.burns);
    }

    [Fact]
    public void Fire_drops_to_the_solid_block_below_keeping_its_key()
    {
        var env = w.env!;
        service.SpawnBurnVoxel(Center(5, 9, 5), VfxControl.TypeEffect.Fire);
        var burn = service.burns[0];
        // Copied before the block is destroyed, as the burn object itself lives on and is compared
        // with this later.
        var key = (burn.chunk, burn.voxelIndex);
        env.VoxelDestroy(new Vector3d(5.5, 9.5, 5.5));
        w.host.Step(Time.fixedDeltaTime);
        Assert.Single(service.burns);
        // One cell down, from 9.5 to 8.5, while the key stays that of the cell first lit.
        Assert.Equal(8.5f, burn.transform.position.Y, 3);
        Assert.Equal(key, (burn.chunk, burn.voxelIndex));
    }

    [Fact]
    public void Fire_goes_out_over_grass_and_empty_space()
    {
        var env = w.env!;
        env.VoxelPlace(new Vector3d(7.5, 11.5, 7.5), PatchGenerator.Stone);
        service.SpawnBurnVoxel(Center(7, 11, 7), VfxControl.TypeEffect.Fire);
        Assert.Single(service.burns);
        // Takes away the only block holding the fire up; nothing below accepts it, so one fixed
        // step removes both burn and sound.
        env.VoxelDestroy(new Vector3d(7.5, 11.5, 7.5));
        w.host.Step(Time.fixedDeltaTime);
        Assert.Empty(service.burns);
        Assert.False(Playing(VfxControl.TypeEffect.Fire));
    }

    [Fact]
    public void Last_fire_out_stops_the_fire_loop_while_acid_keeps_playing()
    {
        service.SpawnBurnVoxel(Center(2, 8, 2), VfxControl.TypeEffect.Fire);
        service.SpawnBurnVoxel(Center(4, 8, 2), VfxControl.TypeEffect.AcidBurn);
        Assert.True(Playing(VfxControl.TypeEffect.Fire) && Playing(VfxControl.TypeEffect.AcidBurn));
        // Sound is stopped per kind: this was the last fire, and the acid burn left in the list
        // must not keep the fire loop going.
        service.RemoveBurnVoxel(service.burns[0]);
        Assert.False(Playing(VfxControl.TypeEffect.Fire));
        Assert.True(Playing(VfxControl.TypeEffect.AcidBurn));
    }

    [Fact]
    public void Burn_stays_on_its_block_after_an_origin_shift()
    {
        var env = w.env!;
        service.SpawnBurnVoxel(Center(6, 8, 6), VfxControl.TypeEffect.Fire);
        var burn = service.burns[0];
        Assert.True(env.TryOriginShift(new Vector3(64, 0, 32)));
        // Looks the burn up again by its position after the shift; the same chunk and index show
        // that it moved along with its block.
        Assert.True(service.CheckVoxel(burn.transform.position, out var chunk, out int index));
        Assert.Same(burn.chunk, chunk);
        Assert.Equal(burn.voxelIndex, index);
        // Lets the burn's own check of its block run once in the shifted world; a stale position
        // would put the fire out here.
        w.host.Step(Time.fixedDeltaTime);
        Assert.Single(service.burns);
    }

    [Fact]
    public void A_creature_standing_in_the_fire_is_hurt_and_catches_a_burn()
    {
        var t = w.Cube(new Vector3(3.5f, 12.2f, 9.5f));
        w.env!.VoxelPlace(new Vector3d(3.5, 11.5, 9.5), PatchGenerator.Stone);
        service.SpawnBurnVoxel(Center(3, 11, 9), VfxControl.TypeEffect.Fire);
        // Half a second leaves room for more than one hit at 0.2 s apart.
        w.host.RunFor(0.5f, Time.fixedDeltaTime);
        Assert.NotEmpty(t.hits);
        Assert.All(t.hits, h => Assert.Equal(10, h.damage));
        // Besides the hits from the block, the creature now carries a burn of its own, on itself
        // or a child object.
        Assert.NotNull(t.go.GetComponentInChildren<DamageOverTime>());
    }

    [Fact]
    public void A_burn_that_went_out_serves_the_next_block_alight_starting_over_on_it()
    {
        var kind = service.inforBurns[0];
        kind.burnPerfab!.restartOnReuse = true;
        var lighter = new GameObject("thrower");
        // Lit with a thrower this time and without one the next, so that a lighter left over from
        // the first use would show.
        service.SpawnBurnVoxel(Center(2, 8, 2), VfxControl.TypeEffect.Fire, lighter);
        var first = service.burns[0];
        var firstKey = (first.chunk, first.voxelIndex);
        w.host.RunFor(1f, Time.fixedDeltaTime);
        // Some of the 5 s must be used up, or the restored time checked below would prove nothing.
        Assert.True(first.currentTimeBurn < kind.timeBurn);
        service.RemoveBurnVoxel(first);
        // Removal switches the object off instead of destroying it, which is what lets the next
        // ignition take it again.
        Assert.False(first.gameObject.activeSelf);
        Assert.Empty(service.burns);
        Assert.False(Playing(VfxControl.TypeEffect.Fire));

        service.SpawnBurnVoxel(Center(6, 8, 4), VfxControl.TypeEffect.Fire);
        var next = Assert.Single(service.burns);
        Assert.Same(first, next);
        Assert.True(next.gameObject.activeSelf && next.isBurn);
        Assert.Same(service.transform, next.transform.parent);
        Assert.Equal(Center(6, 8, 4), next.transform.position);
        Assert.NotEqual(firstKey, (next.chunk, next.voxelIndex));
        Assert.True(service.CheckVoxel(next.transform.position, out var chunk, out int index));
        // The key must belong to the new block; with the old one, the burn would be tied to a cell
        // that is no longer alight.
        Assert.Equal((chunk, index), (next.chunk, next.voxelIndex));
        // A full 5 s to burn and a damage timer at 0, as for a newly built burn.
        Assert.Equal((kind.timeBurn, 0f), (next.currentTimeBurn, next.currentTimeDamage));
        Assert.Null(next.lighter);
        Assert.True(Playing(VfxControl.TypeEffect.Fire));
        // It burns out on its own time and goes back again, not once more into the list.
        w.host.RunFor(kind.timeBurn + 0.5f, Time.fixedDeltaTime);
        Assert.Empty(service.burns);
        Assert.False(next.gameObject.activeSelf);
    }
}
