/*
 * Checks the clock behind single tweens and delayed calls: time scale, delays, loops, pausing,
 * killing and callbacks. Most tests drive plain local variables through a getter and a setter with
 * a linear ease, so the expected value is simply start plus distance times elapsed share. Every
 * test steps its own TweenWorld, whose Dispose resets the engine. Handles returned by Tweens are
 * also tested after their tween has ended, when they must no longer have any effect.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTimingTests : IDisposable
{
    private readonly TweenWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(0f, false, 0)]
    [InlineData(0f, true, 1)]
    [InlineData(1f, true, 1)]
    public void Delayed_call_fires_once_on_the_clock_it_was_given(float timeScale, bool ignoreTimeScale, int expected)
    {
        Time.timeScale = timeScale;
        int calls = 0;
        var call = Tweens.DelayedCall(0.5f, () => calls++, ignoreTimeScale);
        _w.Frames(4);
        // The 0.5 s delay falls between the two checks, at 0.4 s and 0.6 s, so rounding in the
        // summed frames cannot blur the result.
        Assert.Equal(0, calls);
        _w.Frames(2);
        Assert.Equal(expected, calls);
        // A call that has fired gives up its handle, while one stuck on a stopped clock stays
        // active and waiting.
        Assert.Equal(expected == 0, call.IsActive());
        _w.Frames(10);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Delayed_call_of_zero_runs_at_the_next_tween_update_even_when_paused_and_kill_cancels_one()
    {
        Time.timeScale = 0f;
        int zero = 0, cancelled = 0;
        Tweens.DelayedCall(0f, () => zero++);
        var pending = Tweens.DelayedCall(0.2f, () => cancelled++);
        // A zero delay must not run inside DelayedCall itself, so the caller can finish its own
        // work first.
        Assert.Equal(0, zero);
        _w.Frames(1);
        Assert.Equal(1, zero);
        pending.Kill();
        Assert.False(pending.IsActive());
        _w.Frames(5);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void Scaled_tween_stops_at_time_scale_0_while_an_unscaled_one_moves_on()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _w.Frames(3);
        Time.timeScale = 0f;
        _w.Frames(3);
        // The scaled tween gets just the first three frames, 0.3, and the unscaled one all six,
        // 0.6. Two more frames then add 0.2 to both, so no paused time is caught up.
        Assert.Equal(0.3f, scaled, 3);
        Assert.Equal(0.6f, unscaled, 3);
        Time.timeScale = 1f;
        _w.Frames(2);
        Assert.Equal(0.5f, scaled, 3);
        Assert.Equal(0.8f, unscaled, 3);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_and_relative_adds_to_it()
    {
        float v = 0f, r = 10f;
        Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear).SetDelay(0.45f);
        Tweens.To(() => r, x => r = x, 5f, 1f).SetEase(Ease.Linear).SetRelative();
        _w.Frames(3);
        v = 2f; // moved by someone else during the delay
        _w.Frames(2);
        // The delay ends at 0.45, so at 0.5 s the tween has run 0.05 from the changed start: 2 +
        // (4 - 2) * 0.05 = 2.1. A start read at creation would give 0.2.
        Assert.Equal(2.1f, v, 3);
        _w.Frames(5);
        Assert.Equal(3.1f, v, 3);
        _w.Frames(10);
        Assert.Equal(4f, v, 3);
        Assert.Equal(15f, r, 3);
    }

    [Fact]
    public void From_shows_the_given_value_at_once_and_returns_to_the_current_one()
    {
        float v = 1f;
        // From swaps the ends: the 0 passed in becomes the start and the current 1 becomes the
        // goal. The start value has to show at once, even though the delay holds back the
        // movement.
        Tweens.To(() => v, x => v = x, 0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).From();
        Assert.Equal(0f, v);
        _w.Frames(10);
        // One second less the 0.5 s delay leaves the tween halfway.
        Assert.Equal(0.5f, v, 3);
        _w.Frames(10);
        Assert.Equal(1f, v, 3);
    }

    [Fact]
    public void Yoyo_plays_back_and_reports_each_loop()
    {
        float v = 0f;
        int steps = 0, completes = 0;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        _w.Frames(12);
        Assert.Equal(0.8f, v, 3); // on the way back
        Assert.Equal(1, steps);
        _w.Frames(10);
        Assert.Equal(0.2f, v, 3); // forward again in the third loop
        _w.Frames(13);
        Assert.Equal(1f, v, 3);
        // The last loop also counts as a step, so three loops give three steps and one completion.
        // With an odd number of loops a yoyo rests at its far end, 1.
        Assert.Equal((3, 1), (steps, completes));
    }

    [Fact]
    public void Incremental_loops_carry_on_from_each_end_and_restart_loops_jump_back()
    {
        float inc = 0f, restart = 0f;
        Tweens.To(() => inc, x => inc = x, 2f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Tweens.To(() => restart, x => restart = x, 2f, 1f).SetEase(Ease.Linear).SetLoops(3);
        _w.Frames(25);
        // Two finished loops of 2 plus half of the third make 4 + 1 = 5, while the restarting
        // tween shows just its half loop, 1.
        Assert.Equal(5f, inc, 3);
        Assert.Equal(1f, restart, 3);
        _w.Frames(10);
        Assert.Equal(6f, inc, 3);
        Assert.Equal(2f, restart, 3);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_until_killed_by_id()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetId("pulse");
        _w.Frames(1000);
        Assert.True(t.IsPlaying());
        Assert.Equal(0f, v, 3); // 100 s is a whole number of there-and-back loops
        Assert.True(Tweens.IsTweening("pulse"));
        // Kill returns how many tweens carried the id.
        Assert.Equal(1, Tweens.Kill("pulse"));
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Kill_without_complete_freezes_with_complete_jumps_to_the_end_with_callbacks()
    {
        float a = 0f, b = 0f;
        var log = new List<string>();
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        _w.Frames(3);
        ta.Kill();
        tb.Kill(complete: true);
        _w.Frames(5);
        Assert.Equal(0.3f, a, 3);
        Assert.Equal(1f, b, 3);
        // Completing reports the completion before the kill, and a plain kill reports the kill
        // alone. The variables confirm it: a stays at 0.3 while b jumps to 1.
        Assert.Equal(["a killed", "b done", "b killed"], log);
        Assert.False(ta.IsActive() || tb.IsActive());
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        _w.Frames(2);
        t.Pause();
        Assert.False(t.IsPlaying());
        _w.Frames(5);
        // Paused time is not made up: the value stays at 0.2 over five frames, and two frames
        // after Play it is 0.4.
        Assert.Equal(0.2f, v, 3);
        t.Play();
        _w.Frames(2);
        Assert.Equal(0.4f, v, 3);
        Assert.True(t.IsActive() && t.IsPlaying());
    }

    [Fact]
    public void A_stale_handle_never_reaches_the_recycled_tween()
    {
        float v = 0f;
        var old = Tweens.To(() => v, x => v = x, 1f, 0.1f);
        _w.Frames(2);
        Assert.False(old.IsActive());
        // The new tween is made right after the old one ended, when its slot is free for reuse.
        // The old handle must then act on nothing, or Kill would end a stranger's tween.
        var fresh = Tweens.To(() => v, x => v = x, 1f, 5f);
        old.Kill();
        old.SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException());
        Assert.True(fresh.IsActive());
        // A default handle refers to no tween, so it reads as inactive and killing it must not
        // throw.
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill();
    }

    [Fact]
    public void A_failing_callback_ends_only_its_own_tween()
    {
        float ok = 0f, bad = 0f;
        var errors = 0;
        // Counts just exceptions, so other log messages cannot change the result.
        void Count(string _, string __, LogType type) { if (type == LogType.Exception) errors++; }
        Log.MessageReceived += Count;
        try
        {
            var broken = Tweens.To(() => bad, x => bad = x, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            Tweens.To(() => ok, x => ok = x, 1f, 1f).SetEase(Ease.Linear);
            _w.Frames(5);
            Assert.False(broken.IsActive());
            Assert.Equal(0.5f, ok, 3);
            // One error over five frames shows that the tween was ended at the first throw; had it
            // lived on, OnUpdate would have thrown on every frame.
            Assert.Equal(1, errors);
        }
        finally { Log.MessageReceived -= Count; }
    }
}
