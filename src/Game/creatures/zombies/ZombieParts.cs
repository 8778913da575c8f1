using Engine;
using Vesk.Controller;
using Vesk.NPC;
using Vesk.Utils;

/// <summary>The zombie model's animation relay: the swing's end raises <see cref="AttackAnimDoneEvent"/>.</summary>
public class EventAnimZombie : Behaviour
{
    public Animator? anim;
    public event Action? AttackAnimDoneEvent;

    public void DoneAnimAttack() => AttackAnimDoneEvent?.Invoke();

    public void RegisterDoneAnimAttackCallback(Action callback) => AttackAnimDoneEvent += callback;
}

/// <summary>
/// The zombie's swing hitbox: a trigger box under the zombie, open from the attack's start to the
/// swing's end, that hurts the first townsperson, item or character it touches, once per swing.
/// </summary>
public class FxAttack : Behaviour
{
    public float forceShakeCam;
    public BoxCollider? boxCollider;
    public bool hasDealtDamage;
    public EventAnimZombie? eventAnimZombie;

    private ZombieController? _zombie;

    protected override void Start()
    {
        if (boxCollider == null) boxCollider = GetComponent<BoxCollider>();
        if (boxCollider != null)
        {
            boxCollider.isTrigger = true;
            boxCollider.enabled = false;
        }
        _zombie = transform.parent != null ? transform.parent.GetComponent<ZombieController>() : null;
        if (_zombie != null) _zombie.RegisterAttackCallback(Open);
        if (eventAnimZombie != null) eventAnimZombie.RegisterDoneAnimAttackCallback(Close);
    }

    private void Open()
    {
        if (boxCollider != null) boxCollider.enabled = true;
        hasDealtDamage = false;
    }

    private void Close()
    {
        if (boxCollider != null) boxCollider.enabled = false;
        hasDealtDamage = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasDealtDamage) return;
        if (!CreatureLayers.IsHittable(other.gameObject.layer, includeZombies: false)) return;
        if (_zombie == null) return;
        var receiver = CreatureLayers.ReceiverOf(other);
        if (receiver != null)
            receiver.AddDamage(new InforDamageRecieve(null, _zombie.damageAmount, transform.position, Vector3.Zero, forceShakeCam, VfxControl.TypeEffect.Blood), true);
        hasDealtDamage = true;
    }
}
