/*
 * Throws a stone along a ballistic arc toward a point fixed at launch, and applies area damage and
 * a crater at its first accepted collision. Init has to follow the spawn: it stores the damage
 * values and sets the body's velocity once from ArcVelocity, after which physics carries the
 * stone. The stone meets its target point only if the body falls with the same gravity as the
 * constant here.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;

/// <summary>The trebuchet's stone: flies an arc to its target point and smashes what it lands on.</summary>
public class StoneBullet : Behaviour
{
    public const float Gravity = 9.8f;

    public bool contacted;
    public Rigidbody? rig;
    public Collider? colli;
    public Template? prefabVfx;
    public AudioClip? clip;
    public int layerColider = ~0;
    public int damage;
    public int radius;
    public float forceShakeCam;

    public void Init(int damage, int radius, float scaleForceY, float forceShakeCam, Vector3 posTarget)
    {
        this.damage = damage;
        this.radius = radius;
        SetForce(scaleForceY, posTarget);
        this.forceShakeCam = forceShakeCam;
    }

    /// <summary>The arc velocity: apex h = horizontal distance x scaleForceY above the start.</summary>
    public virtual void SetForce(float scaleForceY, Vector3 posTarget)
    {
        if (rig == null) rig = GetComponent<Rigidbody>();
        var v = ArcVelocity(transform.position, posTarget, scaleForceY);
        Log.Info("luc " + v);
        if (rig != null && v.HasValue)
            rig.velocity = v.Value;
    }

    /// <summary>The arc, or nothing when it has no finite answer (a zero or negative lift).</summary>
    public static Vector3? ArcVelocity(Vector3 from, Vector3 to, float scaleForceY)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z, dy = to.Y - from.Y;
        // For a target 10 away at equal height and a scale of 0.5, h is 5, rise and fall take
        // about 1.01 seconds each, and the velocity is about 4.95 across and 9.9 up.
        float h = MathF.Sqrt(dx * dx + dz * dz) * scaleForceY;
        float up = MathF.Sqrt(2f * h / Gravity);
        // The fall runs from the apex to the target's height; Abs keeps the root real when the
        // target is higher than the apex.
        float down = MathF.Sqrt(2f * MathF.Abs(h - dy) / Gravity);
        float total = up + down;
        // 19.6 is twice Gravity: a launch speed of sqrt(2gh) peaks exactly at h, so both numbers
        // must change together.
        var v = new Vector3(dx / total, MathF.Sqrt(19.6f * h), dz / total);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : null;
    }

    /// <summary>Flight time of the arc (rise plus fall).</summary>
    public static float FlightTime(Vector3 from, Vector3 to, float scaleForceY)
    {
        // Repeats the rise and fall terms of ArcVelocity, so keep the two in step; a negative lift
        // gives NaN here instead of null.
        float dx = to.X - from.X, dz = to.Z - from.Z, dy = to.Y - from.Y;
        float h = MathF.Sqrt(dx * dx + dz * dz) * scaleForceY;
        return MathF.Sqrt(2f * h / Gravity) + MathF.Sqrt(2f * MathF.Abs(h - dy) / Gravity);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contacted flag limits the stone to one impact, even if more collisions are reported
        // before the object is gone.
        if (contacted || collision.gameObject == null || !ExplosiveHandle.LayerIn(collision.gameObject.layer, layerColider))
            return;
        contacted = true;
        if (prefabVfx != null)
            prefabVfx.Spawn(transform.position, Quaternion.Identity).GetComponentInChildren<ParticleSystem>()?.Play();
        AddDamageAreaObject();
        ExplosiveHandle.Crater(transform.position, damage, radius);
        Vesk.GameAudio.SFX("bulletStone", clip, 0.8f, false);
        Destroy(gameObject);
    }

    public virtual void AddDamageAreaObject() =>
        ExplosiveHandle.DamageArea(transform.position, radius, damage, Physics.AllLayers, null, forceShakeCam);
}
