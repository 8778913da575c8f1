namespace Engine.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TOps> : TweenCore where TOps : struct, IValueOps<T>
{
    internal Func<T>? getter;
    internal Action<T>? setter;
    internal T endValue = default!;
    internal T startValue = default!;
    internal T change = default!;
    /// <summary>The start is given, not read (virtual tweens without a getter).</summary>
    internal bool fixedStart;
    internal bool isFrom;
    internal T fromBase = default!;

    internal static ValueTween<T, TOps> Rent() => TweenPool<ValueTween<T, TOps>>.Rent();

    internal override void Startup()
    {
        T current = fixedStart ? startValue : (isFrom ? fromBase : getter!());
        if (isFrom)
        {
            startValue = relative ? TOps.Add(fromBase, endValue) : endValue;
            T end = fromBase;
            change = TOps.Subtract(end, startValue);
        }
        else
        {
            startValue = current;
            T end = relative ? TOps.Add(current, endValue) : endValue;
            change = TOps.Subtract(end, startValue);
        }
    }

    /// <summary>Makes the tween run from <paramref name="from"/> (or from the current value plus it, when relative)
    /// to the current value, and shows the start at once.</summary>
    internal void MakeFrom()
    {
        if (started || isFrom || getter is null) return;
        isFrom = true;
        fromBase = getter();
        setter?.Invoke(relative ? TOps.Add(fromBase, endValue) : endValue);
    }

    internal override void GotoPosition(double pos, bool fireCallbacks)
    {
        int steps = LocateLoop(pos, out int loopIndex, out float t, out bool atEnd);
        position = pos;
        float e = EasedProgress(loopIndex, t);
        if (loopType == LoopType.Incremental) e += loopIndex;
        setter!(TOps.MulAdd(startValue, change, e));
        complete = atEnd;
        if (fireCallbacks) FireSteps(steps);
    }

    internal override void Recycle()
    {
        getter = null;
        setter = null;
        endValue = startValue = change = fromBase = default!;
        fixedStart = false;
        isFrom = false;
        TweenPool<ValueTween<T, TOps>>.Return(this);
    }
}
