/*
 * Lets time pass without writing to a target: GotoPosition asks LocateLoop only for the steps to
 * report and whether the end is reached.
 */
namespace Engine.Tweening;

/// <summary>A tween that only waits: the delayed call.</summary>
internal sealed class DelayCore : TweenCore
{
    internal override Ease DefaultEase => Ease.Linear;

    internal override void Startup() { }

    internal override void GotoPosition(double pos, bool fireCallbacks)
    {
        int steps = LocateLoop(pos, out _, out _, out bool atEnd);
        position = pos;
        complete = atEnd;
        if (fireCallbacks) FireSteps(steps);
    }

    internal override void Recycle() => TweenPool<DelayCore>.Return(this);
}
