/*
 * Turns calls from boss code into animator parameters, and animation events back into C# events.
 * The Play methods set the parameters. When a clip reaches its end event, the matching Done method
 * resets them and then notifies the registered callbacks, which is how FlyingBossController learns
 * that a skill is over. SlashDamageBoss is separate: its Damage method plays an effect and damages
 * voxels at a list of points.
 */
using Engine;

/// <summary>The boss animator relay shared by the ground and flying bosses: parameter steps, and animation events raised as code events.</summary>
public class ShinSonicAnim : Behaviour
{
    public static readonly string paramAttack = "IsAttack";
    public static readonly string paramDamage = "IsDamage";
    public static readonly string paramMove = "IsMove";
    public static readonly string paramDie = "IsDie";
    public static readonly string paramTypeAttack = "TypeAttack";

    public Animator? anim;

    public event Action? DoneAnimHitEvent, DoneAnimAttackEvent, DoneAnimSkillEvent, StartSlashEvent, StartBitEvent, StartBreathEvent;

    protected override void Awake()
    {
        if (anim == null) anim = GetComponent<Animator>();
    }

    public void PlayAnimAttack(float typeAttack)
    {
        if (anim == null) return;
        anim.SetBool(paramAttack, true);
        anim.SetBool(paramMove, false);
        anim.SetFloat(paramTypeAttack, typeAttack);
    }

    public void PlaySkill(string nameSkill)
    {
        // The skill's name is itself the trigger name, so a BotSkillData.skillName must match a
        // trigger in the animator.
        if (anim != null) anim.SetTrigger(nameSkill);
    }

    public void PlayAnimMove()
    {
        if (anim == null) return;
        anim.SetBool(paramAttack, false);
        anim.SetBool(paramMove, true);
    }

    public void PlayAnimIdle()
    {
        if (anim == null) return;
        anim.SetBool(paramMove, false);
        anim.SetBool(paramAttack, false);
    }

    public void PlayAnimAddDamage()
    {
        if (anim == null) return;
        anim.SetBool(paramDamage, true);
        anim.SetBool(paramMove, false);
    }

    public void PlayAnimDie()
    {
        // Clears the move and attack flags first, so they can't pull the animator away from the
        // death trigger.
        PlayAnimIdle();
        if (anim != null) anim.SetTrigger(paramDie);
    }

    // ----- animation events -----

    public void DoneAnimHit()
    {
        if (anim != null) anim.SetBool(paramDamage, false);
        PlayAnimIdle();
        // Raised after the parameters are reset, so an animation started by a callback isn't
        // cancelled by that reset. DoneAnimAttack keeps the same order.
        DoneAnimHitEvent?.Invoke();
    }

    public void DoneAnimAttack()
    {
        if (anim != null) anim.SetBool(paramAttack, false);
        PlayAnimIdle();
        DoneAnimAttackEvent?.Invoke();
    }

    public void DoneAnimSkill()
    {
        // Skills start from a trigger, which leaves no flag to clear, so the idle state is played
        // directly from its beginning.
        if (anim != null) anim.Play("Idle", 0, 0f);
        DoneAnimSkillEvent?.Invoke();
    }

    public void StartSlash() => StartSlashEvent?.Invoke();
    public void StartBreath() => StartBreathEvent?.Invoke();
    public void StartBite() => StartBitEvent?.Invoke();

    /// <summary>
    /// Callbacks are only added here and in the methods below. Registering the same one twice makes
    /// it run twice per event, so callers should register once.
    /// </summary>
    public void RegisterAttackCallback(Action callback) => DoneAnimAttackEvent += callback;
    public void RegisterHitCallback(Action callback) => DoneAnimHitEvent += callback;
    public void RegisterSkillCallback(Action callback) => DoneAnimSkillEvent += callback;
    public void RegisterStartSlashCallback(Action callback) => StartSlashEvent += callback;
    public void RegisterStartBreathCallback(Action callback) => StartBreathEvent += callback;
    public void RegisterStartBiteCallback(Action callback) => StartBitEvent += callback;
}

/// <summary>The boss's stuck slash: plays its effect and cuts the blocks at its points (only blocks, never creatures).</summary>
public class SlashDamageBoss : Behaviour
{
    public ParticleSystem? vfx;
    public List<Transform> pointDame = new();
    public int damage = 20;

    protected override void Start()
    {
        // The effect must wait for Damage to play it.
        if (vfx != null) vfx.main.playOnAwake = false;
    }

    public void Damage()
    {
        if (vfx != null) vfx.Play();
        SendameVoxel();
    }

    public void SendameVoxel()
    {
        var env = Voxels.VoxelEnvironment.instance;
        // Without a voxel world there is nothing to cut, though the effect has already played.
        if (env == null) return;
        foreach (var p in pointDame)
        {
            if (p == null) continue;
            // Points are world positions and must be converted to voxel space. Each point deals
            // the full damage, so points close together can hit the same blocks repeatedly.
            env.VoxelDamage(env.ToVoxelSpace(p.position), damage, 1f, true, false, false, false, false);
        }
    }
}
