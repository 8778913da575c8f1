namespace Engine;

/// <summary>Reads the device state into <see cref="Input"/> at the very start of each frame.</summary>
public sealed class InputSystem : EngineSystem
{
    public override int Order => -1000;

    public static void EnsureRegistered() => EngineLoop.GetOrAddSystem<InputSystem>();

    public override void EarlyUpdate() => Input.Update(Time.unscaledDeltaTime);

    public override void Shutdown() => Input.Reset();
}
