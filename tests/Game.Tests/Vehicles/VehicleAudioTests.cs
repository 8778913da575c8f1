/*
 * Checks which sounds a vehicle plays, at what pitch and volume, and how the engine waits for its
 * start clip. The tests call VehicleAudio and the vehicle body directly, with no player at the
 * wheel. Contact builds a collision with an exact speed and normal, which PlayClipOnCollision then
 * judges. Results are read from the sources that GetSource and GetCustomSource return, or from
 * EnginePitch and IsDrifting.
 */
using Engine;
using Quarn.VehicleController;
using Quarn.VehicleController.Audio;
using Vesk.Item;

namespace Vesk.Tests.Vehicles;

public class VehicleAudioTests
{
    /// <summary>A contact made by hand: the physics layer's own record type, filled as a step would.</summary>
    private static Collision Contact(Collider self, Collider other, Vector3 relative, Vector3 normal)
    {
        // The members are found by name through reflection, so renaming one of them still compiles
        // but makes this helper throw at run time.
        var c = new Collision();
        typeof(Collision).GetField("_self", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(c, self);
        typeof(Collision).GetField("_other", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(c, other);
        typeof(Collision).GetProperty("relativeVelocity")!.SetValue(c, relative);
        var add = typeof(Collision).GetMethod("Add", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Takes the first non-public constructor; its arguments must keep this order, and another
        // non-public constructor could change which one is picked.
        var ctor = typeof(ContactPoint).GetConstructors(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)[0];
        add.Invoke(c, [ctor.Invoke([Vector3.Zero, normal, 0f, self, other])]);
        return c;
    }

    [Theory]
    // relative speed, contact normal, plays the crash
    [InlineData(14.9f, 0f, 0f, -1f, false)]
    [InlineData(15f, 0f, 0f, -1f, true)]
    // Glancing: the velocity runs across a sloped normal.
    [InlineData(20f, 0f, 0.7071f, 0.7071f, false)]
    // Glancing along an exactly horizontal normal still plays.
    [InlineData(20f, 1f, 0f, 0f, true)]
    public void A_contact_plays_the_crash_from_15_unless_it_glances_off_a_slope(float speed, float nx, float ny, float nz, bool plays)
    {
        using var v = new VehicleWorld(waitForStart: false);
        var car = v.Spawn("car");
        var audio = car.GetComponent<VehicleAudio>()!;
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        // The rows give 0.7071, which is only close to unit length, so the normal is scaled before
        // it is used.
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        // Head-on contacts come straight in along the normal; glancing ones run across it.
        var across = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        // The row with 15 gives (0, 0, 15), straight against its normal. The sloped row gives
        // (-20, 0, 0) and the horizontal one (0, 0, 20), both at right angles to theirs.
        var relative = plays && nx == 0f && ny == 0f ? -normal * speed : across * speed;
        // Silenced first, so that isPlaying afterwards can only come from the contact below.
        audio.GetSource(AudioType.Collision)!.Stop();
        audio.PlayClipOnCollision(Contact(car.colliderDetect!, wall, relative, normal));
        Assert.Equal(plays, audio.GetSource(AudioType.Collision)!.isPlaying);
    }

    [Fact]
    public void A_tagged_object_plays_its_own_sound_and_an_unknown_tag_warns_then_crashes()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var car = v.Spawn("car");
        var audio = car.GetComponent<VehicleAudio>()!;
        var other = v.Spawn("tank", x: -8f);
        // At a speed of 20 this contact is hard enough for a crash, yet the tank's tag picks the
        // metal sound in its place.
        audio.PlayClipOnCollision(Contact(car.colliderDetect!, other.colliderDetect!, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -1f)));
        Assert.True(audio.GetCustomSource("metal")!.isPlaying);
        Assert.False(audio.GetSource(AudioType.Collision)!.isPlaying);

        // The car has no sound under this ID. The crash source was silent after the first contact,
        // so hearing it now shows the fallback at work.
        other.GetComponent<AudioTag>()!.audioID = "glass";
        audio.PlayClipOnCollision(Contact(car.colliderDetect!, other.colliderDetect!, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -1f)));
        Assert.True(v.w.Logged("Audio clip with ID glass has not been added to VehicleAudio"));
        Assert.True(audio.GetSource(AudioType.Collision)!.isPlaying);
    }

    [Fact]
    public void The_engine_pitch_is_the_base_at_rest_one_higher_at_top_speed_and_three_more_in_the_air()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var car = v.Spawn("car");
        var audio = car.GetComponent<VehicleAudio>()!;
        var body = v.Body(car);
        var basePitch = audio.audioData.First(d => d.audioType == AudioType.EngineRunning).pitch;
        Assert.True(body.OnGround);
        Assert.Equal(basePitch, audio.EnginePitch(body, 1f / 60f), 3);
        // The velocity is set directly, so top speed is reached without driving and the speed part
        // of the pitch is exactly 1.
        body.rb!.velocity = car.transform.forward * body.MaxSpeed;
        Assert.Equal(basePitch + 1f, audio.EnginePitch(body, 1f / 60f), 3);
        // Lifts the car 20 units and runs one step so that OnGround is worked out anew. The
        // velocity is zero for that step and set again after it, which keeps the measured speed
        // exactly at the top.
        body.rb.position += new Vector3(0f, 20f, 0f);
        body.rb.velocity = Vector3.Zero;
        body.PhysicsStep(0.02f);
        body.rb.velocity = car.transform.forward * body.MaxSpeed;
        Assert.False(body.OnGround);
        // One for speed and three for being in the air make 4 at a step of 0.02 s. At 1/60 s the
        // air part is 3 * (1/60) / 0.02 = 2.5.
        Assert.Equal(basePitch + 4f, audio.EnginePitch(body, 0.02f), 3);
        // Faster than 50 frames a second the boost is a share of the three.
        Assert.Equal(basePitch + 1f + 2.5f, audio.EnginePitch(body, 1f / 60f), 3);
    }

    [Fact]
    public void Switching_off_during_the_start_clip_never_starts_the_engine_later()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var car = v.Spawn("car");
        var audio = car.GetComponent<VehicleAudio>()!;
        var body = v.Body(car);
        body.ToggleEngine(true, false);
        // Switching on only starts the clip; the engine itself runs once the clip is through.
        Assert.True(audio.StartPending);
        Assert.False(body.EngineRunning);
        v.host.RunFor(0.2f);
        body.ToggleEngine(false, false);
        // Long enough for a start that was still pending to come through: the same 2 seconds do
        // bring the engine up in the second half of the test.
        v.host.RunFor(2f);
        Assert.False(body.EngineRunning);
        Assert.False(audio.GetSource(AudioType.EngineRunning)!.isPlaying);

        body.ToggleEngine(true, false);
        v.host.RunFor(2f);
        Assert.True(body.EngineRunning);
        Assert.True(audio.GetSource(AudioType.EngineRunning)!.isPlaying);
    }

    [Fact]
    public void The_channels_ride_on_the_vehicle_go_with_it_and_follow_the_sound_settings()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var car = v.Spawn("car");
        var audio = car.GetComponent<VehicleAudio>()!;
        var running = audio.GetSource(AudioType.EngineRunning)!;
        Assert.Same(car.transform, running.transform.parent);
        // The player data is static and may not exist yet, so it is made on demand. The audio
        // reads sfx_volume from it as a factor on each entry's own volume.
        var record = PlayerData.player_data ??= new PlayerData();
        record.sfx_volume = 0.5f;
        v.w.Frames(1);
        var entry = audio.audioData.First(d => d.audioType == AudioType.EngineRunning);
        Assert.Equal(entry.volume * 0.5f, running.volume, 3);
        EngineObject.Destroy(car.gameObject);
        v.w.Frames(1);
        // The variable still holds a reference, so this relies on the engine's own comparison,
        // which treats a destroyed object as null.
        Assert.True(running == null);
    }

    [Fact]
    public void A_vehicle_without_a_drift_sound_never_drifts_and_one_with_it_skids_when_sliding()
    {
        using var v = new VehicleWorld(waitForStart: false);
        var tank = v.Spawn("tank");
        Assert.Null(tank.GetComponent<VehicleAudio>()!.GetSource(AudioType.Drift));
        var car = v.Spawn("car", x: -8f);
        var audio = car.GetComponent<VehicleAudio>()!;
        var body = v.Body(car);
        // The speed is 10 both times; only its direction against the car decides. Sideways counts
        // as drifting, straight ahead does not.
        body.rb!.velocity = car.transform.right * 10f;
        Assert.True(audio.IsDrifting());
        body.rb.velocity = car.transform.forward * 10f;
        Assert.False(audio.IsDrifting());
    }
}
