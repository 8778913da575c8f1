namespace Engine;

/// <summary>
/// An engine subsystem plugged into the frame (physics, tweens, animation, UI, input, audio).
/// Systems run in ascending Order within each phase. They live until EngineRuntime.Reset.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>Before the fixed steps: input, UI events.</summary>
    public virtual void EarlyUpdate() { }

    /// <summary>Once per fixed step, after the behaviours' FixedUpdate: physics.</summary>
    public virtual void FixedStep() { }

    /// <summary>Every frame once the fixed steps are done (whether or not any ran), before the behaviours' Update.</summary>
    public virtual void AfterFixedSteps() { }

    /// <summary>After the behaviours' Update and the routines: tweens.</summary>
    public virtual void Update() { }

    /// <summary>Before LateUpdate: animation.</summary>
    public virtual void Animate() { }

    /// <summary>After the behaviours' LateUpdate: camera and draw preparation.</summary>
    public virtual void LateUpdate() { }

    /// <summary>After the frame is drawn.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>Called when the system is removed by a reset.</summary>
    public virtual void Shutdown() { }
}
