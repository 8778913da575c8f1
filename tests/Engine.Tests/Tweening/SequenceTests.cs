/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline, and how it treats
 * the children it owns. Each test builds its sequence by chained calls, steps the engine through a
 * TweenWorld made for that test, and then compares target values and callback logs. A frame is 0.1
 * s, so the expected numbers follow from counting frames and subtracting where a child starts on
 * the timeline. Dispose resets the engine after each test.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    private readonly TweenWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Timeline_places_append_join_insert_intervals_and_callbacks_in_order()
    {
        var log = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        Tween A() => Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a"));
        var s = Tweens.Sequence()
            .Append(A())                                                                           // 0 .. 1
            .Join(Tweens.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b"))) // 0 .. 0.5
            .AppendCallback(() => log.Add("after a"))                                              // 1
            .AppendInterval(0.5f)                                                                  // 1 .. 1.5
            .Append(Tweens.To(() => c, x => c = x, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("c"))) // 1.5 .. 2
            .InsertCallback(0.25f, () => log.Add("at 0.25"))
            .PrependInterval(0.2f)                                                                 // everything 0.2 later
            .OnComplete(() => log.Add("done"));
        // The appended parts end at 1 + 0.5 + 0.5 = 2 and the prepended interval adds 0.2. The
        // joined tween and the inserted callback lie within that span and add nothing.
        Assert.Equal(2.2f, s.Duration(), 4);

        _w.Frames(3); // 0.3
        Assert.Empty(log);
        // At 0.3 s the shifted timeline stands at 0.1, which is a tenth of a's 1 s but a fifth of
        // b's 0.5 s.
        Assert.Equal(0.1f, a, 3);
        Assert.Equal(0.2f, b, 3);
        _w.Frames(2); // 0.5
        // The prepended interval also moves the callback inserted before it: 0.25 + 0.2 = 0.45, so
        // it fires on the fifth frame.
        Assert.Equal(["at 0.25"], log);
        _w.Frames(13); // 1.8
        // One big step passes several ends, and they must still be reported in timeline order: b
        // at 0.7, a at 1.2, then the callback that shares a's end time.
        Assert.Equal(["at 0.25", "b", "a", "after a"], log);
        Assert.Equal(0.2f, c, 3);
        _w.Frames(5);
        Assert.Equal(["at 0.25", "b", "a", "after a", "c", "done"], log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Later_children_start_from_where_earlier_ones_left_the_target()
    {
        var t = _w.NewTransform("gun");
        t.localPosition = new Vector3(0f, 0f, 5f);
        // The second tween has to read its start value when its turn comes. Read at creation it
        // would run from 5 to 5, and the 4.5 checked halfway through it would never show.
        Tweens.Sequence()
            .Append(t.DOLocalMoveZ(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveZ(5f, 1f).SetEase(Ease.Linear));
        _w.Frames(5);
        Assert.Equal(4f, t.localPosition.Z, 3);
        _w.Frames(5);
        Assert.Equal(4.5f, t.localPosition.Z, 3);
        _w.Frames(10);
        Assert.Equal(5f, t.localPosition.Z, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 3f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void Looping_sequences_rewind_or_play_back(LoopType type, float xAt2_5, float xAtEnd)
    {
        var t = _w.NewTransform("box");
        int starts = 0, steps = 0;
        Tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(t.DOMoveX(1f, 1f).SetEase(Ease.Linear))
            .Append(t.DOMoveX(3f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, type)
            .OnStepComplete(() => steps++);
        _w.Frames(15);
        // One loop lasts 2 s, so 1.5 s is halfway through the second move, from 1 to 3.
        Assert.Equal(2f, t.position.X, 3);
        _w.Frames(10);
        // At 2.5 s Restart is 0.5 into the first move again, giving 0.5. Yoyo runs backwards and
        // stands at 2 - 0.5 = 1.5 on the timeline, giving 2.
        Assert.Equal(xAt2_5, t.position.X, 3);
        _w.Frames(20);
        Assert.Equal(xAtEnd, t.position.X, 3);
        Assert.Equal(2, steps);
        // The callback at 0 is passed twice either way: at each restart, or on arriving back at 0.
        Assert.Equal(2, starts);
    }

    [Fact]
    public void Nested_sequences_run_inside_their_parent_and_die_with_it()
    {
        var log = new List<string>();
        float v = 0f;
        var inner = Tweens.Sequence()
            .AppendCallback(() => log.Add("inner start"))
            .Append(Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("inner end"));
        var outer = Tweens.Sequence().AppendInterval(0.45f).Append(inner).AppendCallback(() => log.Add("outer end"));
        _w.Frames(4);
        Assert.Empty(log);
        _w.Frames(6);
        Assert.Equal(["inner start"], log);
        // The inner sequence begins at 0.45, so after 1 s it has run for 0.55. The delay is no
        // multiple of the frame, which shows that the leftover time is passed on to the child.
        Assert.Equal(0.55f, v, 3);
        outer.Kill();
        Assert.False(inner.IsActive());
        _w.Frames(10);
        Assert.Equal(0.55f, v, 3);
    }

    [Fact]
    public void Completing_a_sequence_plays_out_the_rest_of_its_timeline()
    {
        var log = new List<string>();
        var t = _w.NewTransform("coin");
        var s = Tweens.Sequence()
            .Append(t.DOScale(2f, 1f))
            .AppendCallback(() => log.Add("mid"))
            .Append(t.DOMove(new Vector3(1f, 2f, 3f), 1f))
            .OnComplete(() => log.Add("done"));
        _w.Frames(2);
        s.Kill(complete: true);
        // Completing at 0.2 s still has to pass the callback at 1 s before the sequence's own
        // completion, and the second move must reach its end although it had not begun.
        Assert.Equal(["mid", "done"], log);
        Assert.Equal(new Vector3(2f), t.localScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.position);
    }

    [Fact]
    public void A_started_sequence_or_a_nested_tween_refuses_changes()
    {
        float v = 0f;
        var child = Tweens.To(() => v, x => v = x, 1f, 1f);
        var s = Tweens.Sequence().Append(child);
        child.Kill(); // the sequence owns it now
        Assert.True(child.IsActive());
        _w.Frames(1);
        s.Append(Tweens.To(() => v, x => v = x, 9f, 1f).SetId("late"));
        // Appending 9 s worth of value to a running sequence is ignored, so its length stays that
        // of the one child.
        Assert.Equal(1f, s.Duration(), 4);
        Tweens.Kill("late");

        // A sequence cannot end up inside itself.
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence().AppendInterval(1f);
        outer.Append(inner);
        inner.Append(outer);
        outer.Append(outer);
        // Both attempts to close a circle are refused, which leaves outer with just inner's 1 s.
        // Stepping 12 frames then shows that the update still ends normally.
        Assert.Equal(1f, outer.Duration(), 4);
        _w.Frames(12);
        Assert.False(outer.IsActive());
    }
}
