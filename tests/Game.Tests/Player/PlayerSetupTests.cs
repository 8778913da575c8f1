/*
 * Covers the character's start and upkeep in the world: waiting for drawn ground, leaving blocks,
 * origin shifts, the first spawn, block sounds, block damage and a replaced model. Most tests put
 * the controller into one exact state by writing its fields, call a single method and read the
 * result. The sound tests also measure allocations, because those lookups happen during play and
 * must reuse what was prepared earlier.
 */
using Engine;
using Vesk.Character;
using Vesk.Content.Player;
using Vesk.Item;
using Vesk.Tests.Creatures;
using Voxels;

namespace Vesk.Tests.Player;

public class PlayerSetupTests
{
    [Fact]
    public void The_character_waits_frozen_until_the_ground_under_it_is_drawn_and_is_let_go_after_four_seconds()
    {
        // Far from the drawn area nothing renders: the controller holds for 20 checks, then lets go.
        using var w = new PlayerWorld(waitForStart: false, at: new Vector3(5000.5f, PlayerWorld.Feet + 0.2f, 0.5f));
        // With an endless world off, no ground is made around x 5000, so the wait can end only by
        // its time limit.
        w.env.world!.infinite = false;
        w.Run(1f);
        Assert.False(w.player.enabled);
        Assert.True(w.player.rb!.isKinematic);
        // The kinematic body keeps its 0.2 m above the ground; a body left free would have fallen
        // during the first second.
        Assert.Equal(PlayerWorld.Feet + 0.2f, w.player.transform.position.Y, 3);
        // 1 s and 3.3 s make 4.3 s, past the 20 checks that last about 4 s.
        w.Run(3.3f);
        Assert.True(w.player.enabled);
        Assert.False(w.player.rb.isKinematic);
    }

    [Fact]
    public void A_character_inside_blocks_goes_back_to_its_last_free_place_or_up_above_them()
    {
        using var w = new PlayerWorld();
        var feet = w.player.transform.position;
        var free = feet + new Vector3(3f, 0f, 0f);
        // A block placed where the feet are: back to the last free position.
        w.env.VoxelPlace(w.env.ToVoxelSpace(feet + new Vector3(0, 0.5f, 0)), FlatCreatureGenerator.Stone);
        // Raised by 0.2 m so that the feet are clearly inside the new block and not on its lower
        // face.
        w.player.transform.position = feet + new Vector3(0, 0.2f, 0);
        w.player.m_LastNonCollidingCharacterPos = free;
        w.player.Unstuck(true);
        Assert.Equal(free, w.player.transform.position);

        // No free place known: straight up above the blocks.
        w.player.m_LastNonCollidingCharacterPos = new Vector3(float.MaxValue);
        w.player.transform.position = feet + new Vector3(0, 0.2f, 0);
        w.player.Unstuck(true);
        var p = w.player.transform.position;
        // The target is 1.1 above the row the feet are in, at least Feet + 1, plus half the
        // height. With feet at 30 and a height of 1.8 that is floor(30.2) + 1.1 + 0.9 = 32.0.
        Assert.Equal(MathF.Max(MathF.Floor(feet.Y + 0.2f) + 1.1f, PlayerWorld.Feet + 1f) + w.player.GetCharacterHeight() / 2f, p.Y, 3);
    }

    [Fact]
    public void An_origin_shift_keeps_the_last_free_place_on_the_same_ground()
    {
        using var w = new PlayerWorld();
        w.player.m_LastNonCollidingCharacterPos = new Vector3(10f, 31f, 4f);
        // The shift is subtracted: 10 - 100 = -90 and 4 - (-50) = 54, while Y keeps its 31.
        w.player.OnOriginShifted(new Vector3(100f, 0f, -50f));
        Assert.Equal(new Vector3(-90f, 31f, 54f), w.player.m_LastNonCollidingCharacterPos);
        w.player.m_LastNonCollidingCharacterPos = new Vector3(float.MaxValue);
        // The marker for no known place must come through a shift still equal to float.MaxValue,
        // or Unstuck would take it for a real position.
        w.player.OnOriginShifted(new Vector3(100f, 0f, -50f));
        Assert.Equal(float.MaxValue, w.player.m_LastNonCollidingCharacterPos.X);
    }

    [Fact]
    public void A_fresh_endless_world_starts_the_character_on_dry_land_below_the_spawn_ceiling()
    {
        using var w = new PlayerWorld(g => g.maxHeightPlayerSpawn = 60);
        w.player.startOnFlat = true;
        w.player.transform.position = Vector3.Zero;
        // PlaceAtStart is not public, so it is called by reflection. Its search starts from the
        // zero position set above, and the result must lie within 500 m of it.
        typeof(ThirdPersonController).GetMethod("PlaceAtStart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(w.player, null);
        var p = w.player.transform.position;
        Assert.Equal(PlayerWorld.Feet + w.player.GetCharacterHeight() / 2f + 0.1f, p.Y, 3);
        Assert.True(new Vector2(p.X, p.Z).Length() <= 500f);

        // Nothing qualifies (the ceiling below the ground): the character stays where it was.
        w.generator.maxHeightPlayerSpawn = 10;
        w.player.transform.position = new Vector3(1f, 2f, 3f);
        typeof(ThirdPersonController).GetMethod("PlaceAtStart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(w.player, null);
        Assert.Equal(new Vector3(1f, 2f, 3f), w.player.transform.position);
    }

    [Fact]
    public void Footsteps_never_repeat_and_follow_the_block_underfoot()
    {
        using var w = new PlayerWorld();
        var a = AudioClip.Create("a", 10, 1, 44100);
        var b = AudioClip.Create("b", 10, 1, 44100);
        var c = AudioClip.Create("c", 10, 1, 44100);
        w.player.footstepSounds = new[] { a, b, c };
        var played = new List<AudioClip>();
        for (int i = 0; i < 30; i++)
        {
            w.player.PlayFootStepAudio();
            // The clip just played is read from slot 0 of the array, so the list holds the order
            // of play.
            played.Add(w.player.footstepSounds[0]);
        }
        // Picking blindly among three clips would pass 29 comparisons without a repeat less than
        // once in 100,000 runs, so a lost rule shows up.
        for (int i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);

        // Walking onto another material takes its steps, jump and landing.
        var wood = new VoxelDefinition { name = "TWood", footfalls = ["step_wood"], jumpSound = "step_wood", landingSound = "step_wood" };
        w.env.AddVoxelDefinition(wood);
        var p = w.player.transform.position;
        for (int x = -1; x <= 1; x++)
            for (int z = 2; z <= 6; z++)
                w.env.VoxelPlace(new Vector3d(p.X + x, PlayerWorld.Feet - 0.5, p.Z + z), wood);
        w.Hold(KeyCode.W, 1.2f);
        Assert.Same(wood, w.player.voxelUnder);
        var sounds = PlayerSounds.Loaded!;
        Assert.Same(sounds.Resolve("step_wood", CharacterSound.Jump)[0], w.player.jumpSound);
        Assert.Same(sounds.Resolve("step_wood", CharacterSound.Landing)[0], w.player.landSound);
        Assert.Contains(w.player.footstepSounds[0], sounds.Resolve("step_wood", CharacterSound.Footstep));
    }

    [Fact]
    public void A_first_step_onto_a_kind_of_block_looks_up_nothing_once_the_world_has_started()
    {
        using var w = new PlayerWorld();
        var plank = new VoxelDefinition { name = "TPlank", footfalls = ["step_wood"], jumpSound = "step_wood", landingSound = "step_wood" };
        w.env.AddVoxelDefinition(plank);
        var p = w.player.transform.position;
        w.env.VoxelPlace(new Vector3d(p.X, PlayerWorld.Feet - 0.5, p.Z + 4), plank);
        // A frame with the new kind known: its sounds are looked up then, not at the first step.
        w.Frames(2);
        Assert.True(w.player.isGrounded);
        // The plank must not have been stepped on yet, or the measured call would not be the first
        // step.
        Assert.NotSame(plank, w.player.voxelUnder);
        w.player.transform.position = p + new Vector3(0, 0, 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Called by hand right after the move with no frame between, so the counter covers this
        // one call. It counts this thread only, so work on other threads does not disturb it.
        w.player.CheckFootfalls();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(plank, w.player.voxelUnder);
        Assert.Contains(w.player.footstepSounds[0], PlayerSounds.Loaded!.Resolve("step_wood", CharacterSound.Footstep));
    }

    [Fact]
    public void A_blocks_step_jump_and_landing_sounds_are_answered_the_same_each_time_without_allocating()
    {
        using var w = new PlayerWorld();
        var sounds = PlayerSounds.Loaded!;
        (string name, CharacterSound use)[] asks =
            [("step_wood", CharacterSound.Footstep), ("step_wood", CharacterSound.Jump), ("step_wood", CharacterSound.Landing), ("pickup", CharacterSound.Footstep), ("step_nowhere", CharacterSound.Jump)];
        var first = asks.Select(a => sounds.Resolve(a.name, a.use)).ToArray();
        // step_wood has three footstep clips but one each for jump and landing. An unknown name
        // gives an empty array, not null.
        Assert.Equal([3, 1, 1, 1, 0], first.Select(c => c.Length));
        Assert.NotSame(first[1][0], first[2][0]);
        // Every footstep, jump and landing asks: after the first, nothing is made.
        var again = new AudioClip[asks.Length][];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            for (int k = 0; k < asks.Length; k++)
                again[k] = sounds.Resolve(asks[k].name, asks[k].use);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The very same arrays must come back, which shows that the answers are kept and not
        // rebuilt.
        for (int k = 0; k < asks.Length; k++) Assert.Same(first[k], again[k]);
    }

    [Fact]
    public void A_harmful_block_hurts_at_most_once_per_its_delay()
    {
        using var w = new PlayerWorld();
        var cactus = new VoxelDefinition { name = "TCactus", playerDamage = 2, playerDamageDelay = 1f };
        int life = w.playerObject.life;
        // 25 rounds of 3 frames are 75 frames, a little over the 1 s delay. Two hits of 2 make 4;
        // without the delay 25 hits would take 50.
        for (int i = 0; i < 25; i++)
        {
            w.player.CheckDamage(cactus);
            w.Frames(3);
        }
        // A little over a second of touching: the first hit and one more after the delay.
        Assert.Equal(life - 4, w.playerObject.life);
        // Driving over it: nothing, as for every other damage while driving.
        w.player.is_drive = true;
        // The 70 frames let the delay run out first, so only the driving can be the reason that no
        // damage is done.
        w.Frames(70);
        w.player.CheckDamage(cactus);
        Assert.Equal(life - 4, w.playerObject.life);
        w.player.is_drive = false;
    }

    [Fact]
    public void After_the_model_is_replaced_the_attach_points_are_found_on_the_new_one()
    {
        using var w = new PlayerWorld();
        var equipment = w.player.equipment!;
        var oldHand = equipment.GetTransformAttach(Attach_slot.Hand_R);
        Assert.NotNull(oldHand);
        var fashion = w.player.fashion!;
        // Destroyed at once and before the rebuild, so the hand found earlier is gone; an attach
        // point remembered from the old model would fail the check below.
        EngineObject.DestroyImmediate(fashion.currentModel!);
        fashion.BuildModel();
        var newHand = equipment.GetTransformAttach(Attach_slot.Hand_R);
        Assert.NotNull(newHand);
        Assert.True(newHand!.IsChildOf(fashion.currentModel!.transform));
        // The slot None has no attach point and gives null.
        Assert.Null(equipment.GetTransformAttach(Attach_slot.None));
    }
}
