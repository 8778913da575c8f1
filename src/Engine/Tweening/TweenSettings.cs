namespace Engine.Tweening;

/// <summary>Settings, callbacks and controls of tweens and sequences. Every call on an ended or empty handle
/// does nothing. Timing settings (delay, loops) only take effect before the tween starts and outside a
/// sequence's children.</summary>
public static class TweenSettings
{
    private static bool CanRetime(TweenCore c) => !c.started && !c.nested;

    public static T SetEase<T>(this T handle, Ease ease) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c)
        {
            c.ease = ease;
            c.easeFunction = null;
            c.easeCurve = null;
            c.easeOvershoot = float.NaN;
            c.easePeriod = 0f;
        }
        return handle;
    }

    /// <summary>An ease with its shape: the overshoot of the back curves or the amplitude of the elastic ones,
    /// and the elastic period.</summary>
    public static T SetEase<T>(this T handle, Ease ease, float overshootOrAmplitude, float period = 0f) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c)
        {
            c.ease = ease;
            c.easeFunction = null;
            c.easeCurve = null;
            c.easeOvershoot = overshootOrAmplitude;
            c.easePeriod = period;
        }
        return handle;
    }

    /// <summary>A custom ease: maps progress 0..1 to the eased fraction.</summary>
    public static T SetEase<T>(this T handle, Func<float, float> ease) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c && ease is not null)
        {
            c.easeFunction = ease;
            c.easeCurve = null;
        }
        return handle;
    }

    /// <summary>A keyframed curve as the ease, read at the progress 0..1.</summary>
    public static T SetEase<T>(this T handle, EaseCurve curve) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c && curve is not null)
        {
            c.easeCurve = curve;
            c.easeFunction = null;
        }
        return handle;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever) with <paramref name="loopType"/> between loops.</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c && CanRetime(c))
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = loopType;
        }
        return handle;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before starting (the start values are read then).</summary>
    public static T SetDelay<T>(this T handle, float delay) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c && CanRetime(c)) c.delay = Math.Max(0f, delay);
        return handle;
    }

    /// <summary>True: the tween runs on unscaled time, so it keeps moving while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T handle, bool ignoreTimeScale) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.ignoreTimeScale = ignoreTimeScale;
        return handle;
    }

    /// <summary>Binds the tween to <paramref name="target"/>: kill-by-target finds it, and when the target is an
    /// engine object the tween ends when that object is destroyed.</summary>
    public static T SetTarget<T>(this T handle, object target) where T : struct, ITweenHandle
    {
        handle.Live?.SetTargetObject(target);
        return handle;
    }

    /// <summary>An id (a string, a number, any object) for kill-by-id.</summary>
    public static T SetId<T>(this T handle, object id) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.id = id;
        return handle;
    }

    public static T OnStart<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.onStart = callback;
        return handle;
    }

    /// <summary>Called after each update of the tween's values.</summary>
    public static T OnUpdate<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.onUpdate = callback;
        return handle;
    }

    /// <summary>Called when the last loop ends (also by <c>Kill(true)</c>), before the tween is removed.</summary>
    public static T OnComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.onComplete = callback;
        return handle;
    }

    /// <summary>Called when each loop ends.</summary>
    public static T OnStepComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.onStepComplete = callback;
        return handle;
    }

    /// <summary>Called when the tween is removed for any reason: completed, killed or its target destroyed.</summary>
    public static T OnKill<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.onKill = callback;
        return handle;
    }

    /// <summary>True until the tween has ended.</summary>
    public static bool IsActive<T>(this T handle) where T : struct, ITweenHandle =>
        handle.Live is { killed: false };

    /// <summary>True while the tween is active and not paused.</summary>
    public static bool IsPlaying<T>(this T handle) where T : struct, ITweenHandle =>
        handle.Live is { killed: false, playing: true, complete: false } c && (c.parent is null || IsPlayingCore(c.parent));

    private static bool IsPlayingCore(TweenCore c) =>
        !c.killed && c.playing && (c.parent is null || IsPlayingCore(c.parent));

    /// <summary>Ends the tween where it is, or at its end (firing the completion callbacks) when
    /// <paramref name="complete"/> is set.</summary>
    public static void Kill<T>(this T handle, bool complete = false) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) TweenManager.Kill(c, complete);
    }

    /// <summary>Jumps to the end and ends the tween, firing its completion callbacks.</summary>
    public static void Complete<T>(this T handle) where T : struct, ITweenHandle => handle.Kill(true);

    public static T Pause<T>(this T handle) where T : struct, ITweenHandle
    {
        if (handle.Live is { nested: false } c) c.playing = false;
        return handle;
    }

    public static T Play<T>(this T handle) where T : struct, ITweenHandle
    {
        if (handle.Live is { nested: false } c) c.playing = true;
        return handle;
    }

    /// <summary>Length of one loop in seconds, or of all loops (infinite for endless ones).</summary>
    public static float Duration<T>(this T handle, bool includeLoops = true) where T : struct, ITweenHandle
    {
        if (handle.Live is not { } c) return 0f;
        return includeLoops ? (float)c.TotalDuration : c.duration;
    }
}
