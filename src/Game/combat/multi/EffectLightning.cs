using Engine;
using Vesk.Controller;
using Vesk.Item;

/// <summary>
/// The lightning after a hit: strikes once, a moment after it appears, cratering blocks and
/// hurting every receiver around it (the holder's own receiver drops its own hits).
/// </summary>
public class EffectLightning : AfterItemAttack
{
    public int radius = 3;
    public int damage = 10;
    public float timeDelayAddDamage = 0.2f;

    public override void Handle(GameObject? user, Vector3 pos) => StartRoutine(Strike(user));

    private System.Collections.IEnumerator Strike(GameObject? user)
    {
        yield return WaitSeconds.For(timeDelayAddDamage);
        ExplosiveHandle.Crater(transform.position, damage, radius);
        AddDamageAreaObject(user);
    }

    public virtual void AddDamageAreaObject(GameObject? user) =>
        ExplosiveHandle.DamageArea(transform.position, radius, damage, Physics.AllLayers, user, forceShakeCam);
}
