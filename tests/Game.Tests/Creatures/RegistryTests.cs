using Engine;
using Vesk.NPC;

namespace Vesk.Tests.Creatures;

public class RegistryTests
{
    [Theory]
    [InlineData(0.2f, 2, 3, 3, 3, 1, 1)]
    [InlineData(0.6f, 6, 9, 9, 9, 2, 3)]
    [InlineData(1.0f, 10, 15, 15, 15, 3, 5)]
    public void Caps_are_the_maximum_times_the_share_and_a_kind_spawns_while_its_cap_is_above_its_count(
        float share, int npcs, int zombies, int pets, int waterPets, int builders, int flyingPets)
    {
        using var w = new CreatureWorld();
        var r = w.registry;
        r.SetSpawnNumber(share);
        Assert.Equal(npcs, CountUnder(r.settingSpawnNpc));
        Assert.Equal(zombies, CountUnder(r.settingSpawnZombie));
        Assert.Equal(pets, CountUnder(r.settingSpawnPet));
        Assert.Equal(waterPets, CountUnder(r.settingSpawnPetInWater));
        Assert.Equal(builders, CountUnder(r.settingSpawnNpcBuilding));
        Assert.Equal(flyingPets, CountUnder(r.settingSpawnFlyingPet));
        Assert.Equal(1, (int)MathF.Floor(r.settingSpawnBoss / share * 1f));
    }

    /// <summary>How many of a kind spawn: one more while the cap is still greater than the count.</summary>
    private static int CountUnder(float cap)
    {
        int n = 0;
        while (cap > n) n++;
        return n;
    }

    [Fact]
    public void The_terrain_lowers_the_builder_cap()
    {
        using var w = new CreatureWorld(g => g.maxNpcBuilding = 2);
        w.registry.SetSpawnNumber(1f);
        Assert.Equal(2f, w.registry.settingSpawnNpcBuilding);
    }

    [Fact]
    public void Ground_spawns_around_a_custom_centre_lie_8_to_15_m_away_on_painted_ground()
    {
        using var w = new CreatureWorld();
        w.Player(new Vector3(3, FlatCreatureGenerator.Feet, 3));
        EntityManager.SetCustomCenter(true, Vector3.Zero);
        for (int i = 0; i < 40; i++)
        {
            var p = w.registry.GetValidSpawnPosition();
            float h = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            Assert.InRange(h, 8f - 1e-3f, 15f + 1e-3f);
            Assert.Equal(FlatCreatureGenerator.Feet + 1f, p.Y);
        }
    }

    [Fact]
    public void Unpainted_columns_are_never_spawn_points()
    {
        using var w = new CreatureWorld(visible: 1);
        w.Player(new Vector3(0, FlatCreatureGenerator.Feet, 0));
        // Only a few chunks round the origin are painted; most of 50 to 200 m away is not.
        int zero = 0;
        for (int i = 0; i < 40; i++)
        {
            var p = w.registry.GetValidSpawnPosition();
            if (p == Vector3.Zero) { zero++; continue; }
            Assert.True(w.env.IsTerrainReadyAt(new Voxels.Vector3d(p.X, FlatCreatureGenerator.Ground + 0.5, p.Z)), $"{p} is not painted");
        }
        Assert.True(zero > 0);
    }
}
