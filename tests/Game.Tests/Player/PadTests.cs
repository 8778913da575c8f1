/*
 * Plays touches on an on-screen pad and compares the channel events it raises, in order, with an
 * expected string. Pad builds the control on its own headless host and logs the events. Press,
 * Drag and Release act at once, while held time also grows with host frames.
 */
using Engine;
using Vesk.Content.Player;
using Vesk.Joystick;
using Vesk.ScriptableObjects.Channels;

namespace Vesk.Tests.Player;

public class PadTests
{
    private sealed class Pad : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly UIJoystick pad;
        public readonly InputChannelSO channel = new();
        public readonly List<string> events = new();
        public readonly Transform pivot;

        public Pad()
        {
            var canvas = new GameObject("Canvas");
            pad = PlayerHud.Pad(canvas.transform, "Pad", PlayerIcons.Attack, channel, Vector2.Zero, 100);
            pivot = new GameObject("Pivot").transform;
            pad.OnSetCameraTargetRotate(pivot);
            channel.Tap += () => events.Add("Tap");
            channel.PointerUp += () => events.Add("Up");
            channel.BeginDrag += () => events.Add("Begin");
            // A zero vector is logged as "Drag0", which tells the final reset from a real turn.
            channel.JoystickUpdate += v => events.Add("Drag" + (v == Vector2.Zero ? "0" : ""));
            host.RunFor(0.3f);
            Assert.True(pad.isReady);
        }

        /// <summary>
        /// The engine state is shared by the process, so it is reset before another test builds a
        /// host.
        /// </summary>
        public void Dispose() => EngineRuntime.Reset();
    }

    /// <summary>
    /// The limit is 0.2 s: 12 frames are exactly 0.2 s and still a tap, 14 are 0.233 s and a hold.
    /// </summary>
    [Theory]
    // frames held at 60 Hz, expected events
    [InlineData(6, "Tap")]
    [InlineData(12, "Tap")]
    [InlineData(14, "Begin Up")]
    public void A_release_within_the_tap_time_is_a_tap_else_a_hold(int frames, string expected)
    {
        using var p = new Pad();
        p.pad.Press(new Vector2(10, 10));
        p.host.Steps(frames);
        p.pad.Release();
        Assert.Equal(expected, string.Join(" ", p.events));
    }

    [Fact]
    public void Drag_events_count_toward_the_hold_and_turn_the_pivot_within_its_limits()
    {
        using var p = new Pad();
        p.pad.Press(new Vector2(10, 10));
        // Eight frames still plus eight drag steps: the count passes 0.2 s before the next frame step.
        p.host.Steps(8);
        for (int i = 0; i < 8; i++) p.pad.Drag(new Vector2(10, 10 + 200 * (i + 1)), new Vector2(0, 200));
        p.pad.Release();
        Assert.Equal("Up", p.events.Last());
        // Begin is raised in a frame step. None follows the drags, so the release ends a hold that
        // was never announced.
        Assert.DoesNotContain("Begin", p.events);
        // Each step asked for -20 degrees of pitch; the pivot stops at -45.
        var pitch = p.pivot.localEulerAngles.X;
        // Eight steps ask for −160 degrees in all. Euler angles may read 315 for −45, so values
        // above 180 are brought back below zero first.
        Assert.Equal(-45f, pitch > 180f ? pitch - 360f : pitch, 2);
    }

    [Theory]
    [InlineData(20, "Begin Drag0 Up")] // mid-hold: the hold ends
    [InlineData(5, "Drag0")]           // within the tap time: no tap, no release
    public void Switching_a_pad_off_mid_touch_sends_a_zero_turn_and_ends_a_hold(int frames, string expected)
    {
        using var p = new Pad();
        p.pad.Press(new Vector2(10, 10));
        // Past the 12 frames of tap time the hold has begun and must be closed with Up; before
        // that, only the zero turn is sent.
        p.host.Steps(frames);
        p.pad.gameObject.SetActive(false);
        Assert.Equal(expected, string.Join(" ", p.events));
        Assert.False(p.pad.IsDrag);
    }
}
