/*
 * Follows one TweenAnimation component through its life on a game object: started by stepping
 * frames, paused by disabling, killed, replayed and destroyed. The component is set up through its
 * public fields before the first frame, and its running tween is then watched through the tween
 * handle and the object's scale.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAnimationTests : IDisposable
{
    private readonly TweenWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Badge_pulse_plays_on_start_pauses_when_disabled_replays_from_its_first_values_and_dies_with_the_object()
    {
        var badge = new GameObject("badge");
        var anim = badge.AddComponent<TweenAnimation>();
        anim.endValue = new Vector3(1.2f);
        anim.duration = 0.5f;
        anim.ease = Ease.Linear;
        anim.loops = -1;
        anim.loopType = LoopType.Yoyo;

        _w.Frames(3);
        Assert.True(anim.tween.IsPlaying());
        float scale = badge.transform.localScale.X;
        // The scale grows by 0.4 a second, so 0.3 s gives 1.12 and one frame less gives 1.08; the
        // range accepts both.
        Assert.InRange(scale, 1.05f, 1.15f);

        anim.enabled = false;
        _w.Frames(3);
        Assert.Equal(scale, badge.transform.localScale.X);
        anim.enabled = true;

        anim.DOKill();
        Assert.False(anim.tween.IsActive());
        anim.DOPlay();
        // Replaying must put the scale back to 1 at once, before a frame runs, and not start from
        // the value left by the kill.
        Assert.Equal(1f, badge.transform.localScale.X);
        _w.Frames(5);
        Assert.Equal(1.2f, badge.transform.localScale.X, 3);

        // The handle is copied before the object goes, so that the tween can be asked about
        // without touching the destroyed component.
        var playing = anim.tween;
        EngineObject.Destroy(badge);
        _w.Frames(1);
        Assert.False(playing.IsActive());
    }
}
