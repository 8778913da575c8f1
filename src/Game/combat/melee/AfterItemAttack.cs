using Engine;

/// <summary>An effect a melee weapon makes at the first hit of a window (the lightning).</summary>
public abstract class AfterItemAttack : Behaviour
{
    public float forceShakeCam;

    public abstract void Handle(GameObject? user, Vector3 pos);
}
