namespace Engine;

/// <summary>Runs the physics world once per fixed step, after the behaviours' FixedUpdate; notices follow the step.</summary>
public sealed class PhysicsSystem : EngineSystem
{
    public override int Order => -100;

    /// <summary>Interpolated bodies get their physics pose back before behaviours' fixed steps read it.</summary>
    public override void EarlyUpdate() => PhysicsWorld.CurrentOrNull?.RestoreDrawnPoses();

    public override void FixedStep() => PhysicsWorld.CurrentOrNull?.Step(Time.fixedDeltaTime);

    /// <summary>The frame's drawn poses of interpolated bodies, between their last two steps.</summary>
    public override void AfterFixedSteps() => PhysicsWorld.CurrentOrNull?.ApplyDrawnPoses(EngineLoop.FixedStepFraction);

    public override void Shutdown() => PhysicsWorld.Drop();
}
