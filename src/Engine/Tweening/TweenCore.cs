namespace Engine.Tweening;

/// <summary>
/// The state every tween shares: timing, loops, easing, callbacks, target and id. Instances are pooled and
/// handed out through <see cref="Tween"/> and <see cref="Sequence"/> handles, which carry the generation they
/// were made for, so a handle kept after its tween ended can never reach the recycled instance.
/// </summary>
internal abstract class TweenCore
{
    internal int generation;
    internal bool inUse;
    internal bool killed;
    internal bool nested;
    internal SequenceCore? parent;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool ignoreTimeScale;
    internal bool playing = true;
    internal bool started;
    internal bool complete;
    internal bool relative;

    internal Ease ease;
    internal float easeOvershoot = float.NaN;
    internal float easePeriod;
    internal Func<float, float>? easeFunction;
    internal EaseCurve? easeCurve;

    internal object? target;
    internal EngineObject? boundTarget;
    internal object? id;

    internal Action? onStart, onUpdate, onComplete, onKill, onStepComplete;

    internal float delayElapsed;
    internal double position;
    internal int completedLoops;

    /// <summary>Ease a fresh tween starts with.</summary>
    internal virtual Ease DefaultEase => Ease.OutQuad;

    /// <summary>Loops as a sequence child sees them: an endless child counts once.</summary>
    internal int EffectiveLoops => loops < 0 && nested ? 1 : (loops == 0 ? 1 : loops);

    /// <summary>Length of all loops, without the delay; infinite for endless loops.</summary>
    internal double TotalDuration
    {
        get
        {
            int l = EffectiveLoops;
            return l < 0 ? double.PositiveInfinity : (double)duration * l;
        }
    }

    internal void ResetCommon()
    {
        killed = false; nested = false; parent = null; parentLost = false;
        delay = 0f; duration = 0f; loops = 1; loopType = LoopType.Restart;
        ignoreTimeScale = false; playing = true; started = false; complete = false; relative = false;
        ease = DefaultEase; easeOvershoot = float.NaN; easePeriod = 0f; easeFunction = null; easeCurve = null;
        target = null; boundTarget = null; id = null;
        onStart = onUpdate = onComplete = onKill = onStepComplete = null;
        delayElapsed = 0f; position = 0d; completedLoops = 0;
    }

    /// <summary>Lets go of everything the tween pointed at, so a pooled instance keeps no object alive.</summary>
    internal void ReleaseReferences()
    {
        parent = null;
        easeFunction = null; easeCurve = null;
        target = null; boundTarget = null; id = null;
        onStart = onUpdate = onComplete = onKill = onStepComplete = null;
    }

    internal float EvaluateEase(float t)
    {
        if (easeCurve is not null) return easeCurve.Evaluate(t);
        if (easeFunction is not null) return easeFunction(t);
        return EaseFunctions.Evaluate(ease, t, easeOvershoot, easePeriod);
    }

    internal void SetTargetObject(object? value)
    {
        target = value;
        boundTarget = value as EngineObject;
    }

    /// <summary>True while the bound engine object, if any, has not been destroyed.</summary>
    internal bool TargetAlive => boundTarget is null || !boundTarget.IsDestroyed;

    /// <summary>Reads start values; runs once, when the tween first plays after its delay.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at <paramref name="pos"/> seconds into its loops (delay excluded).</summary>
    internal abstract void GotoPosition(double pos, bool fireCallbacks);

    /// <summary>Drops references to targets and values before the instance goes back to its pool.</summary>
    internal abstract void Recycle();

    internal void EnsureStarted()
    {
        if (started) return;
        started = true;
        Startup();
        onStart?.Invoke();
    }

    /// <summary>Splits a position into a loop index and progress within it. Returns how many loop ends were
    /// passed since the last call (the caller reports them once the new state is shown).</summary>
    internal int LocateLoop(double pos, out int loopIndex, out float t, out bool atEnd)
    {
        int l = EffectiveLoops;
        bool endless = l < 0;
        atEnd = false;
        if (duration <= 0f)
        {
            loopIndex = endless ? completedLoops : l - 1;
            t = 1f;
            atEnd = !endless;
        }
        else if (!endless && pos >= (double)duration * l)
        {
            loopIndex = l - 1;
            t = 1f;
            atEnd = true;
        }
        else
        {
            if (pos < 0d) pos = 0d;
            loopIndex = (int)Math.Floor(pos / duration);
            t = (float)((pos - (double)loopIndex * duration) / duration);
        }

        int steps = 0;
        if (loopIndex > completedLoops) steps = loopIndex - completedLoops;
        completedLoops = loopIndex;
        if (atEnd && !complete) steps++;
        return steps;
    }

    internal void FireSteps(int steps)
    {
        var cb = onStepComplete;
        if (cb is null) return;
        for (int i = 0; i < steps; i++) cb();
    }

    /// <summary>Eased progress for a loop, played backwards on the odd loops of a yoyo.</summary>
    internal float EasedProgress(int loopIndex, float t) =>
        EvaluateEase(loopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1f - t : t);

    /// <summary>Called when a sequence jumps this child back to its start for a new loop.</summary>
    internal virtual void Rewind()
    {
        if (duration > 0f) GotoPosition(0d, false);
        complete = false;
        completedLoops = 0;
        position = 0d;
    }

    /// <summary>One frame of a top-level tween. Returns false when the tween has ended and must be removed.</summary>
    internal bool Advance(float dt)
    {
        if (killed) return false;
        if (!TargetAlive) return false;
        if (!playing) return true;
        if (!started)
        {
            if (delayElapsed < delay)
            {
                delayElapsed += dt;
                if (delayElapsed < delay) return true;
                dt = delayElapsed - delay;
                delayElapsed = delay;
            }
            EnsureStarted();
            if (killed) return false;
        }
        double next = position + dt;
        double total = TotalDuration;
        if (next > total) next = total;
        GotoPosition(next, true);
        if (killed) return false;
        if (parentLost) return false;
        onUpdate?.Invoke();
        if (killed) return false;
        if (complete)
        {
            onComplete?.Invoke();
            return false;
        }
        return true;
    }

    /// <summary>Set when a child of a sequence lost its target: the whole sequence ends.</summary>
    internal bool parentLost;

    /// <summary>Jumps to the end (of the current loop, for endless tweens) and fires the completion callbacks.</summary>
    internal void CompleteNow()
    {
        if (complete) return;
        EnsureStarted();
        if (killed) return;
        // An endless tween ends with the loop it is in.
        if (loops < 0 && !nested) loops = completedLoops + 1;
        GotoPosition(TotalDuration, true);
        if (killed) return;
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }
}
