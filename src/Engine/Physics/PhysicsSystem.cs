namespace Engine;

/// <summary>Runs the physics world once per fixed step, after the behaviours' FixedUpdate; notices follow the step.</summary>
public sealed class PhysicsSystem : EngineSystem
{
    public override int Order => -100;

    public override void FixedStep() => PhysicsWorld.CurrentOrNull?.Step(Time.fixedDeltaTime);

    public override void Shutdown() => PhysicsWorld.Drop();
}
