/*
 * Steps a headless host by hand to check the engine's clocks and the work scheduled on them: fixed
 * steps, routines, named invokes, posts from other threads and awaits resumed by the frame loop.
 * Making a HeadlessHost starts a fresh world, so tests make it before their objects, and one test
 * makes a second to reset the first. Helper behaviours log or count what ran, and the asserts
 * compare that with the time stepped. Allocation tests run a warm-up first, so that only repeated
 * use is measured.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class TimeAndRoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public int Fixed;
        public int Ticks;
        protected override void FixedUpdate() => Fixed++;
        public void Tick() => Ticks++;

        /// <summary>
        /// Goes through the kinds of wait in turn: one frame, scaled time, real time and a nested
        /// routine. The log therefore shows how far it got and which clock held it.
        /// </summary>
        public IEnumerator Timeline()
        {
            Log.Add($"start f{Time.frameCount}");
            yield return null;
            Log.Add($"next f{Time.frameCount}");
            yield return new WaitSeconds(1f);
            Log.Add("scaled");
            yield return new WaitRealSeconds(1f);
            Log.Add("real");
            yield return Nested();
            Log.Add("after nested");
        }

        private IEnumerator Nested()
        {
            // Ends as soon as Tick has run once, so the outer routine goes on only after an invoke
            // has fired.
            yield return new WaitUntil(() => Ticks > 0);
            Log.Add("nested");
        }
    }

    /// <summary>
    /// Fixed steps are 0.02 s long and the remainder is carried over. In the second case 0.05 gives
    /// 2 steps and leaves 0.01, 0.001 adds none, and 0.03 makes 0.04 and a little more, so 2
    /// further steps: 4 in all. Dropping remainders would give 3. In the last case a third of a
    /// second holds 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.016f, 0.016f, 0.016f, 0.016f, 0.016f }, 4)] // 0.08 s of time
    [InlineData(new[] { 0.05f, 0.001f, 0.03f }, 4)] // 0.081 s
    [InlineData(new[] { 1.0f }, 16)] // capped at a third of a second
    public void FixedSteps_FollowAccumulatedScaledTime(float[] deltas, int expected)
    {
        var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        foreach (var d in deltas) host.Step(d);
        Assert.Equal(expected, r.Fixed);
    }

    [Fact]
    public void TimeScaleZero_StopsFixedStepsScaledWaitsAndInvokes_ButNotRealWaits()
    {
        var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        // Brings the frame count to 1 before the routine starts, which the frame numbers in the
        // log rely on.
        host.Step(0.1f);
        r.StartRoutine(r.Timeline());
        r.Invoke(nameof(Runner.Tick), 0.5f);
        int fixedBefore = r.Fixed;
        Time.timeScale = 0f;
        host.RunFor(3f, 0.1f);
        Assert.Equal(fixedBefore, r.Fixed);
        Assert.Equal(0, r.Ticks);
        // The start is logged in frame 1, so StartRoutine runs the body up to its first yield at
        // once. A null yield waits for a frame and not for time, so it passes even at scale 0; the
        // scaled wait then holds.
        Assert.Equal(new[] { "start f1", "next f2" }, r.Log);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);

        Time.timeScale = 1f;
        // Enough scaled time for both the 0.5 s invoke and the 1 s wait, neither of which moved
        // while the scale was 0.
        host.RunFor(1.05f, 0.1f);
        Assert.Equal(1, r.Ticks);
        Assert.Contains("scaled", r.Log);
        host.RunFor(1.2f, 0.1f);
        // The nested wait ends without delay, because Tick already ran in the stretch before.
        Assert.Equal(new[] { "start f1", "next f2", "scaled", "real", "nested", "after nested" }, r.Log);
    }

    [Fact]
    public void DeltaTime_ReadsFixedDeltaInsideFixedStep()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("P").AddComponent<DeltaProbe>();
        // One step of 0.05 s holds two fixed steps, so both callbacks run and record the delta
        // they saw.
        host.Step(0.05f);
        Assert.Equal(0.02f, probe.InFixed);
        Assert.Equal(0.05f, probe.InUpdate, 5);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public float InFixed, InUpdate;
        protected override void FixedUpdate() => InFixed = Time.deltaTime;
        protected override void Update() => InUpdate = Time.deltaTime;
    }

    [Fact]
    public void Routines_StopWithTheirOwner_AndByHandle()
    {
        var host = new HeadlessHost();
        var go = new GameObject("R");
        var r = go.AddComponent<Runner>();
        var a = r.StartRoutine(r.Timeline());
        host.Step();
        Assert.False(a.isDone);
        // Stopping by handle marks the routine done at once. The two cases below, deactivating and
        // destroying the owner, are checked after some frames have run.
        r.StopRoutine(a);
        Assert.True(a.isDone);

        var b = r.StartRoutine(r.Timeline());
        go.SetActive(false);
        host.Steps(3);
        Assert.True(b.isDone);
        go.SetActive(true);
        var c = r.StartRoutine(r.Timeline());
        EngineObject.Destroy(go);
        host.Steps(2);
        Assert.True(c.isDone);
    }

    private sealed class Waiter : Behaviour
    {
        public int ends;
        // Made once: the test counts what the scheduler allocates, not the iterators.
        private readonly WaitSeconds _wait = new(0.05f);
        public IEnumerator Wait()
        {
            yield return _wait;
            ends++;
        }
    }

    /// <summary>
    /// A hand-written iterator that can be started again by setting left, where calling an iterator
    /// method would make a new object each time. With left at 2, MoveNext answers true, true,
    /// false, so three host steps are enough to finish it.
    /// </summary>
    private sealed class Steps : IEnumerator
    {
        public int left;
        public object? Current => null;
        public bool MoveNext() => left-- > 0;
        public void Reset() { }
    }

    [Fact]
    public void A_handle_kept_past_its_routines_end_stays_done_and_stops_nothing_once_its_record_serves_another()
    {
        var host = new HeadlessHost();
        var w = new GameObject("W").AddComponent<Waiter>();
        var old = w.StartRoutine(w.Wait());
        host.RunFor(0.2f);
        Assert.True(old.isDone);
        Assert.Equal(1, w.ends);
        // The next routine takes the ended one's record; the old handle neither reads it nor stops it.
        var next = w.StartRoutine(w.Wait());
        Assert.True(old.isDone);
        Assert.False(next.isDone);
        // Stopping through the ended handle must not touch the routine now using the same record;
        // ends reaching 2 below proves that it ran on.
        w.StopRoutine(old);
        host.RunFor(0.2f);
        Assert.Equal(2, w.ends);
        // A handle that was never given a routine reads as done, so a field of this type can be
        // asked before anything is started.
        Assert.True(default(Routine).isDone);

        // Started and run to their ends again and again, routines allocate nothing of their own.
        var steps = new Steps[8];
        for (int i = 0; i < steps.Length; i++) steps[i] = new Steps();
        long before = 0;
        for (int round = 0; round < 20; round++)
        {
            // The first round makes the records (and the scheduler's room for them).
            if (round == 1) before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var st in steps) { st.left = 2; w.StartRoutine(st); }
            host.Steps(3);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Routines_and_invokes_still_waiting_as_the_world_is_reset_leave_their_records_to_the_next_world()
    {
        // Under the pools' room, so none is made or dropped for want of it.
        const int Pending = 200;
        // Long enough that nothing comes due during the test, so all the records are still in use
        // when the world is replaced.
        var wait = WaitSeconds.For(100f);
        Action never = () => { };
        // Static, so it captures nothing, and the wait and the delegate are passed in ready made.
        // What is measured later is then the scheduling alone.
        static void Schedule(Runner r, WaitSeconds wait, Action call)
        {
            for (int i = 0; i < Pending; i++)
            {
                r.StartRoutine(WaitThenCall.After(wait, call));
                r.Invoke(nameof(Runner.Tick), 100f);
            }
        }

        var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<Runner>();
        var kept = first.StartRoutine(WaitThenCall.After(wait, never));
        Schedule(first, wait, never);
        host.Steps(2);

        // The new host resets the world with 201 routines and 200 invokes still pending.
        host = new HeadlessHost();
        Assert.True(kept.isDone);
        var next = new GameObject("Next").AddComponent<Runner>();
        host.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Schedule(next, wait, never);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Only the new world's routines are counted; any left from the first would push this above
        // 200.
        Assert.Equal(Pending, Routines.ActiveCount);
        Assert.True(next.IsInvoking(nameof(Runner.Tick)));
    }

    [Fact]
    public void A_wait_then_call_calls_once_after_its_wait_and_starting_it_again_and_again_allocates_nothing()
    {
        var host = new HeadlessHost();
        var w = new GameObject("W").AddComponent<Waiter>();
        int first = 0, second = 0;
        Action one = () => first++, two = () => second++;
        var wait = WaitSeconds.For(0.1f);
        w.StartRoutine(WaitThenCall.After(wait, one));
        host.RunFor(0.05f);
        Assert.Equal(0, first);
        host.RunFor(0.1f);
        Assert.Equal(1, first);
        // Well past the wait once more, to show that the call is not repeated.
        host.RunFor(0.3f);
        Assert.Equal(1, first);

        // One stopped before its end never calls, whichever routine takes its steps next.
        var stopped = w.StartRoutine(WaitThenCall.After(wait, one));
        w.StopRoutine(stopped);
        w.StartRoutine(WaitThenCall.After(wait, two));
        host.RunFor(0.3f);
        // The stopped routine left first at 1, and the one started after it raised second to 1, so
        // neither call reached the wrong routine.
        Assert.Equal((1, 1), (first, second));

        long before = 0;
        for (int i = 0; i < 20; i++)
        {
            // Two at once from the second round on: the first makes the second's steps.
            if (i == 1) before = GC.GetAllocatedBytesForCurrentThread();
            w.StartRoutine(WaitThenCall.After(wait, two));
            // With no wait given the call still comes, within the 0.15 s stepped below.
            w.StartRoutine(WaitThenCall.After(null, two));
            // Started over before its end, as a hit does with the health bar: the stopped one's steps come back too.
            var again = w.StartRoutine(WaitThenCall.After(wait, one));
            w.StopRoutine(again);
            host.RunFor(0.15f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two calls in each of 20 rounds plus the one made before the loop. The restarted routine
        // is stopped each time, so first stays at 1.
        Assert.Equal(41, second);
        Assert.Equal(1, first);
    }

    /// <summary>
    /// A type of its own, so that nothing done with Runner has already looked up Bubble.
    /// </summary>
    private sealed class Swimmer : Behaviour
    {
        public int bubbles;
        public void Bubble() => bubbles++;
    }

    [Fact]
    public void An_invoke_looked_up_ahead_allocates_nothing_the_first_time()
    {
        var host = new HeadlessHost();
        // Invokes looked up ahead have run before (the game's own): what is measured is this method's first.
        var r = new GameObject("R").AddComponent<Runner>();
        // Runner goes through lookup, scheduling and firing first, so the measurement on the
        // swimmer is free of the one-time costs of the scheduler itself.
        r.PrepareInvoke(nameof(Runner.Tick));
        r.Invoke(nameof(Runner.Tick), 0.05f);
        host.RunFor(0.1f, 0.05f);
        var s = new GameObject("S").AddComponent<Swimmer>();
        s.PrepareInvoke(nameof(Swimmer.Bubble));
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Invoke(nameof(Swimmer.Bubble), 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunFor(0.2f, 0.05f);
        Assert.Equal((1, 1), (r.Ticks, s.bubbles));
    }

    [Fact]
    public void RepeatingInvoke_CanBeCancelled()
    {
        var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        r.InvokeRepeating(nameof(Runner.Tick), 0.1f, 0.2f);
        host.RunFor(0.55f, 0.05f); // fires at 0.1, 0.3, 0.5
        Assert.Equal(3, r.Ticks);
        Assert.True(r.IsInvoking(nameof(Runner.Tick)));
        r.CancelInvoke(nameof(Runner.Tick));
        // Left running, it would have fired five more times in this second, at 0.7, 0.9, 1.1, 1.3
        // and 1.5.
        host.RunFor(1f, 0.05f);
        Assert.Equal(3, r.Ticks);
        Assert.False(r.IsInvoking());
    }

    /// <summary>
    /// The base adds 1 and the override below adds 10, so the total tells which of them an invoke
    /// reached.
    /// </summary>
    private class Gesture : Behaviour
    {
        public int resets;
        protected virtual void ResetGesture() => resets++;
    }

    private sealed class LoudGesture : Gesture
    {
        protected override void ResetGesture() => resets += 10;
    }

    [Fact]
    public void An_invoke_calls_the_most_derived_method_and_invoking_again_and_again_allocates_nothing()
    {
        var host = new HeadlessHost();
        var g = new GameObject("G").AddComponent<LoudGesture>();
        // A restart of the timer, as a build step does with its gesture.
        void Step()
        {
            // The method is protected, so nameof cannot reach it from the test class and its name
            // is written out.
            g.CancelInvoke("ResetGesture");
            g.Invoke("ResetGesture", 0.05f);
            host.RunFor(0.1f);
        }
        Step();
        Assert.Equal(10, g.resets);
        // The second makes the room for ended entries kept for reuse.
        Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up steps and 20 measured ones, at 10 each.
        Assert.Equal(220, g.resets);
    }

    [Fact]
    public async Task MainThreadQueue_RunsPostsFromOtherThreadsInOrderAtNextFrame()
    {
        var host = new HeadlessHost();
        var seen = new List<int>();
        await Task.Run(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // The lambda needs its own copy: a for loop has one variable for all its rounds,
                // and the posts run after the loop has ended, so without the copy each would add
                // 5.
                int n = i;
                MainThread.Post(() => seen.Add(n));
            }
        });
        // The awaited task has finished posting, yet nothing has run: posts wait for the next
        // frame.
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, seen);
    }

    [Fact]
    public void HeadlessRun_OfSeveralHundredFrames_KeepsClocksConsistent()
    {
        var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Runner>();
        host.Steps(600, 1f / 60f);
        Assert.Equal(600, Time.frameCount);
        Assert.Equal(10f, Time.time, 3);
        // Ten seconds hold 500 steps of 0.02 s, but rounding in the summed floats may leave the
        // last one just short.
        Assert.InRange(r.Fixed, 499, 500);
    }
}

/// <summary>
/// Checks that an await started under the engine's synchronization context continues inside a host
/// step. The context belongs to the thread, so the earlier one is saved and put back in the finally
/// block, even when an assert fails; otherwise later code on this thread would post to a frame loop
/// nobody steps.
/// </summary>
public sealed class SynchronizationContextTests
{
    [Fact]
    public void AwaitOnTheMainThread_ResumesThroughTheFrameLoop()
    {
        var host = new HeadlessHost();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new EngineSynchronizationContext());
        try
        {
            var steps = new List<string>();
            async Task Flow()
            {
                steps.Add("before");
                // Task.Yield posts the rest of the method to the current context, so it waits
                // there until the host is stepped.
                await Task.Yield();
                steps.Add($"after f{Time.frameCount}");
            }
            var task = Flow();
            Assert.Equal(new[] { "before" }, steps);
            host.Step();
            // Checked without awaiting the task: the continuation must have run within that one
            // step.
            Assert.True(task.IsCompleted);
            Assert.Equal(new[] { "before", "after f1" }, steps);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
