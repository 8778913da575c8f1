/*
 * Checks the tweens that drive transforms: moves, scales, rotations and paths, and what happens to
 * them when their target is destroyed or killed. Each test makes named objects through its own
 * TweenWorld, starts tweens on them and steps frames of 0.1 s, or 0.05 s where the course between
 * start and end matters. Results are read back from the transform, with Near allowing for float
 * error in vectors. Many tests step one frame more than the duration, so that rounding in the
 * summed time cannot leave a tween just short of its end.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweenTests : IDisposable
{
    private readonly TweenWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay within eps. The
    /// message carries both vectors because a bare True check would show neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Destroying_the_target_ends_its_tweens_and_fires_on_kill_only()
    {
        var t = _w.NewTransform("door");
        bool completed = false, killed = false;
        var move = t.DOMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        float v = 0f;
        // A tween over a plain variable has no object of its own; SetTarget ties its life to the
        // game object, so it must end along with the move.
        var bound = Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(t.gameObject);
        _w.Frames(2);
        EngineObject.Destroy(t.gameObject);
        _w.Frames(2);
        Assert.False(move.IsActive());
        Assert.False(bound.IsActive());
        Assert.True(killed);
        Assert.False(completed);
    }

    [Fact]
    public void A_sequence_ends_when_a_childs_target_is_destroyed()
    {
        var a = _w.NewTransform("a");
        var b = _w.NewTransform("b");
        var s = Tweens.Sequence().Append(a.DOMoveX(1f, 1f)).Append(b.DOMoveX(1f, 1f));
        _w.Frames(3);
        EngineObject.Destroy(b.gameObject);
        _w.Frames(1);
        Assert.True(s.IsActive()); // b's part has not begun yet
        // This brings the time to 1.4 s. The move of b was due at 1 s, and the whole sequence
        // would have lasted 2 s, so an ended sequence here was cut short and did not simply
        // finish.
        _w.Frames(10);
        Assert.False(s.IsActive());

        // The recycled sequence carries nothing of that ending into its next use.
        a.position = Vector3.Zero;
        var again = Tweens.Sequence().Append(a.DOMoveX(1f, 1f).SetEase(Ease.Linear));
        _w.Frames(5);
        Assert.True(again.IsActive());
        Assert.Equal(0.5f, a.position.X, 3);
    }

    [Fact]
    public void Local_and_world_moves_and_scales_under_a_moved_parent()
    {
        var parent = _w.NewTransform("parent");
        parent.position = new Vector3(10f, 0f, 0f);
        var child = _w.NewTransform("child");
        // With false the child keeps its local position of zero, so it starts at the parent's
        // place, 10 on x in world space.
        child.SetParent(parent, false);
        child.DOLocalMove(new Vector3(0f, 2f, 0f), 1f);
        var other = _w.NewTransform("other");
        other.SetParent(parent, false);
        other.DOMove(new Vector3(0f, 2f, 0f), 1f);
        child.DOScale(3f, 1f);
        other.DOScaleY(2f, 1f);
        _w.Frames(11);
        Near(new Vector3(0f, 2f, 0f), child.localPosition);
        // The same numbers mean different places: the local move ends at 10 + 0 on x in the world,
        // while the world move really goes to 0 there, which is -10 in the parent's space.
        Near(new Vector3(10f, 2f, 0f), child.position);
        Near(new Vector3(0f, 2f, 0f), other.position);
        Near(new Vector3(3f), child.localScale);
        Near(new Vector3(1f, 2f, 1f), other.localScale);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_round_and_beyond_360_spins_as_told()
    {
        var shortWay = _w.NewTransform("short");
        shortWay.eulerAngles = new Vector3(0f, 350f, 0f);
        shortWay.DORotate(new Vector3(0f, 30f, 0f), 1f).SetEase(Ease.Linear);
        var spin = _w.NewTransform("spin");
        spin.DOLocalRotate(new Vector3(0f, 450f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        _w.Frames(5);
        // From 350 to 30 the short way is 40 degrees forward, so halfway is 350 + 20 = 370, read
        // back as 10.
        Assert.Equal(10f, shortWay.eulerAngles.Y, 1);
        // FastBeyond360 keeps the full 450 degrees: half is 225, and the end reads back as 450 -
        // 360 = 90.
        Assert.Equal(225f, spin.localEulerAngles.Y, 1);
        _w.Frames(6);
        Assert.Equal(30f, shortWay.eulerAngles.Y, 1);
        Assert.Equal(90f, spin.localEulerAngles.Y, 1);
    }

    [Fact]
    public void Back_eased_rotation_overshoots_and_settles()
    {
        var leaf = _w.NewTransform("leaf");
        leaf.DOLocalRotate(new Vector3(0f, 90f, 0f), 0.5f).SetEase(Ease.OutBack);
        float max = 0f;
        for (int i = 0; i < 10; i++)
        {
            _w.Frames(1, 0.05f);
            max = MathF.Max(max, leaf.localEulerAngles.Y);
        }
        // The standard OutBack curve passes its target by about a tenth, so 90 degrees peaks near
        // 99. Sampling each 0.05 s frame is needed, as the end value alone would not show the
        // overshoot.
        Assert.InRange(max, 92f, 100f);
        Assert.Equal(90f, leaf.localEulerAngles.Y, 1);
    }

    [Fact]
    public void Path_runs_through_every_point_at_constant_speed_and_can_look_ahead()
    {
        var icon = _w.NewTransform("icon");
        var points = new[] { new Vector3(1f, 1f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f) };
        // The reference path needs the starting point put in front, because DOPath gets just the
        // points to visit and begins where the icon stands.
        var path = new TweenPath([Vector3.Zero, .. points], PathType.CatmullRom, 10);
        icon.DOPath(points, 1f).SetEase(Ease.Linear).SetLookAt(0.01f);
        var seen = new List<Vector3>();
        for (int i = 0; i < 20; i++)
        {
            _w.Frames(1, 0.05f);
            seen.Add(icon.position);
        }
        Near(points[^1], icon.position);
        // A step covers a twentieth of nearly 5 units, about 0.25, so the nearest sample to a
        // point on the path is roughly half of that away at worst, inside the 0.2 allowed.
        foreach (var p in points)
            Assert.True(seen.Min(s => Vector3.Distance(s, p)) < 0.2f, $"missed {p}");
        // Constant speed: equal time steps cover about equal distances.
        var steps = seen.Zip(seen.Skip(1), Vector3.Distance).ToList();
        Assert.True(steps.Max() / steps.Min() < 1.3f, $"uneven steps {steps.Min()}..{steps.Max()}");
        // The straight legs add up to 1.41 + 1.41 + 2 = 4.83, and the curve bulges a little beyond
        // them.
        Assert.InRange(path.length, 4.4f, 5f);
        // Facing the way it went: the last leg runs along +z.
        Assert.True(Vector3.Dot(icon.forward, Vector3.UnitZ) > 0.9f, $"forward {icon.forward}");
    }

    [Fact]
    public void Linear_path_is_straight_segments_and_relative_path_starts_from_the_transform()
    {
        var path = new TweenPath([Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(3f, 1f, 0f)], PathType.Linear);
        Assert.Equal(4f, path.length, 4);
        // Evaluate goes by distance, not by segment: 0.75 of length 4 is 3, exactly the corner,
        // and 0.5 is 2, still on the first leg.
        Near(new Vector3(3f, 0f, 0f), path.Evaluate(0.75f));
        Near(new Vector3(2f, 0f, 0f), path.Evaluate(0.5f));

        var t = _w.NewTransform("rel");
        t.position = new Vector3(5f, 0f, 0f);
        t.DOPath([new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f)], 1f, PathType.Linear).SetRelative();
        _w.Frames(11);
        // Relative points are offsets from where the transform stood: (5, 0, 0) + (0, 1, 1).
        Near(new Vector3(5f, 1f, 1f), t.position);
    }

    [Fact]
    public void Kill_by_target_with_complete_finishes_every_tween_on_it()
    {
        var t = _w.NewTransform("hint");
        t.DOScale(1.1f, 0.75f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        t.DOMoveY(3f, 2f);
        _w.Frames(2);
        Assert.True(Tweens.IsTweening(t));
        // The count covers both tweens. The endless yoyo has no last loop, yet completing it must
        // settle on its end value, 1.1, and not on the start.
        Assert.Equal(2, t.DOKill(complete: true));
        Assert.Equal(3f, t.position.Y, 3);
        Assert.Equal(1.1f, t.localScale.X, 3);
        Assert.False(Tweens.IsTweening(t));
    }
}
