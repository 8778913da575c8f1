/*
 * Performs one slash per call to Damage, which TwoBlade hooks to the first blade's start action.
 * It plays the effect, craters around each point in pointDame, then delivers damage to the
 * receivers found in one sphere.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;

/// <summary>The twin blades' wide slash: craters blocks at its points and hurts everything in its sweep but the holder.</summary>
public class SlashDamage : Behaviour
{
    public ParticleSystem? vfx;
    public Transform? pointDamageGO;
    public float radius = 4f;
    public List<Transform> pointDame = new();
    public int damage = 20;
    public float forceShakeCam;

    protected override void Start()
    {
        if (vfx != null)
            vfx.main.playOnAwake = false;
    }

    public void Damage(GameObject? user)
    {
        vfx?.Play();
        // These craters have a fixed radius of 1; the radius field sizes only the sphere that
        // looks for receivers.
        foreach (var p in pointDame)
            if (p != null)
                ProjectileArea.Crater(p.position, damage, 1f);
        var centre = pointDamageGO != null ? pointDamageGO.position : transform.position;
        var cols = QueryScratch.RentColliders();
        int n = Physics.OverlapSphereNonAlloc(centre, radius, cols);
        for (int i = 0; i < n; i++)
        {
            var c = cols[i];
            if (c == null) continue;
            var dr = c.gameObject.GetComponent<DamageReceiver>();
            if (dr == null || (user != null && dr.gameObject == user)) continue;
            // The hit point is measured from this transform even when pointDamageGO moves the
            // sphere's centre elsewhere.
            var p = c.ClosestPointOnBounds(transform.position);
            dr.Deliver(user, damage, p, -transform.forward, forceShakeCam);
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.MeleeImpact, p, Vector3.Zero);
        }
        QueryScratch.Return(cols, n);
    }
}
