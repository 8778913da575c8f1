namespace Engine.Tweening;

/// <summary>
/// Starts tweens, sequences and delayed calls, and finds them by target or id. Tweens run in the frame's
/// tween update (after the behaviours' updates): on scaled time unless set with <c>SetUpdate(true)</c>.
/// New tweens ease with <see cref="Ease.OutQuad"/>; sequences and delayed calls run linearly.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// Readies the tween step and a few tweens of each kind (a world that has just loaded calls it):
    /// a door's first swing or a popup's first slide mid-game then makes none.
    /// </summary>
    public static void Prepare()
    {
        TweenSystem.Ensure();
        TweenPool<TransformTween>.Prepare(8);
        TweenPool<DelayCore>.Prepare(4);
        TweenPool<SequenceCore>.Prepare(4);
    }

    /// <summary>Tweens any value through a getter and a setter: the start is read when the tween starts.
    /// This is the building block for tweens of other components (<c>target</c> binds it to an object).</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatOps>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, Vector2Ops>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Ops>(getter, setter, endValue, duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Value<Vector4, Vector4Ops>(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, ColorOps>(getter, setter, endValue, duration);

    /// <summary>Tweens only the alpha of a colour read and written through a getter and a setter.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Value<float, FloatOps>(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onUpdate"/>
    /// on every update (countdowns, shakes and other values without a property).</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var t = ValueTween<float, FloatOps>.Rent();
        t.setter = onUpdate;
        t.fixedStart = true;
        t.startValue = from;
        t.endValue = to;
        t.duration = Math.Max(0f, duration);
        return Start(t);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds. By default the wait runs
    /// on unscaled time and goes on while the game is paused; pass false to wait in game time. A delay of 0
    /// calls back at the next tween update. Killing the returned tween cancels the call.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = TweenPool<DelayCore>.Rent();
        t.duration = Math.Max(0f, delay);
        t.onComplete = callback;
        t.ignoreTimeScale = ignoreTimeScale;
        return Start(t);
    }

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence()
    {
        var s = SequenceCore.Rent();
        TweenManager.Add(s);
        return new Sequence(s);
    }

    /// <summary>Ends every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenManager.KillWhere(targetOrId, complete);
    }

    /// <summary>Ends every tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenManager.KillWhere(null, complete);

    /// <summary>True when a tween with this target or id is running.</summary>
    public static bool IsTweening(object targetOrId) =>
        targetOrId is not null && TweenManager.Any(targetOrId);

    /// <summary>Number of running top-level tweens and sequences.</summary>
    public static int ActiveCount => TweenManager.Count;

    private static Tween Value<T, TOps>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where TOps : struct, IValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = ValueTween<T, TOps>.Rent();
        t.getter = getter;
        t.setter = setter;
        t.endValue = endValue;
        t.duration = Math.Max(0f, duration);
        return Start(t);
    }

    internal static Tween Start(TweenCore t)
    {
        TweenManager.Add(t);
        return new Tween(t);
    }
}
