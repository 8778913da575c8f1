using Engine;

/// <summary>The trebuchet model's animation relay: the release frame and the end of loading.</summary>
public sealed class TrebuchetAnimEvent : Behaviour
{
    public Action? ActionShoot;
    public Action? DoneSetup;

    public void EventShoot() => ActionShoot?.Invoke();

    public void SetCanShoot() => DoneSetup?.Invoke();
}
