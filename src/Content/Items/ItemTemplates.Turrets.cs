/*
 * Turns a turret desc into a registered item template. Class, model, binder and projectile path
 * are worked out first, so an unusable class or unknown model throws before the template is
 * registered. The build callback then puts together the common item body, damage receiver, range
 * disc and crash smoke, wires the fields of the concrete turret class, and applies the binder
 * last. Range discs share one mesh and one material, kept in static fields and made on first use.
 */
using Engine;
using Engine.Tweening;
using Vesk.Controller;
using Vesk.Item;

namespace Vesk.Content.Items;

internal static partial class ItemTemplates
{
    private static void RegisterTurret(TemplateDesc desc, Dictionary<string, TemplateDesc> projectiles)
    {
        var type = ClassOf(desc, typeof(MachenicCtr));
        var kit = ModelOf(desc);
        var binder = Binder(desc, type);
        var shot = ShotOf(desc, projectiles);
        Templates.Register(ItemPrefix + desc.id, root =>
        {
            var turret = Add<MachenicCtr>(root, type);
            var parts = ItemBody(root, kit, turret, desc.id, 8f);
            // The indexer makes "Center" a required part: a model without it throws
            // KeyNotFoundException here, while a missing "Head" just gives null.
            turret.center = parts["Center"];
            turret.head = parts.TryGetValue("Head", out var head) ? head : null;
            if (shot != null) turret.bulletPrefab = Templates.Load(shot);
            var dr = root.AddComponent<DamageReceiver>();
            dr.effect_type = VfxControl.TypeEffect.BulletContact;
            turret.damageReceiver = dr;
            turret.showAttackRange = RangeDisc(root.transform);
            // Effect returns null when the smoke template is missing, so vfxCrash may stay null
            // and each use below is null-conditional.
            turret.vfxCrash = Effect("crash_smoke", turret.center, new Vector3(0f, 0.3f, 0f))?.gameObject;
            turret.vfxCrash?.SetActive(false);
            turret.vfxCrash?.GetComponent<ParticleSystem>()?.Play();
            var rotate = root.AddComponent<MachineRotate>();
            rotate.ctr = turret;
            // Adds what a concrete class needs beyond the shared setup. A class that matches no
            // case still gets the body, receiver, disc and smoke.
            switch (turret)
            {
                case MachineGun gun:
                    gun.firePoint = parts["FirePoint"];
                    gun.modelHead = parts["Barrel"];
                    gun.audioSource = Voice(root, "turret_shot");
                    var flash = Effect("muzzle_flash", gun.firePoint);
                    if (flash != null) gun.vfx.Add(flash);
                    break;
                case MissileTurret rack:
                    // Fire points must be numbered from 0 without gaps, since the loop stops at
                    // the first missing name: FirePoint0, FirePoint1 and FirePoint3 give two
                    // points.
                    for (int i = 0; parts.TryGetValue("FirePoint" + i, out var p); i++) rack.firePoints.Add(p);
                    rack.audioSource = Voice(root, "shot_rocket");
                    break;
                case Railgun rail:
                    rail.firePoint = parts["FirePoint"];
                    rail.audioSource = Voice(root, "shot_rail");
                    break;
                case Trebuchet treb:
                    treb.firePoint = parts["FirePoint"];
                    treb.tayquay = parts["Crank"];
                    treb.rotate = rotate;
                    treb.animator = ItemAnimations.Attach(root, kit, parts, "Trebuchet");
                    root.AddComponent<TrebuchetAnimEvent>();
                    break;
            }
            // Runs after the wiring, so a value it writes to the turret replaces the one set
            // above.
            binder.Apply(turret);
        });
    }

    /// <summary>A flat translucent disc, one unit across; the turret grows it to its search diameter.</summary>
    private static GameObject RangeDisc(Transform parent)
    {
        var go = new GameObject("Range");
        go.transform.SetParent(parent, false);
        // Raised a little so the disc does not lie in the same plane as ground at the root's
        // height, where the two would flicker.
        go.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        var mesh = s_disc ??= MakeDisc();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = s_discMaterial ??= new Material("Unlit/Color")
        {
            name = "TurretRange", color = new Color(1f, 0.55f, 0.2f, 0.28f), renderQueue = RenderQueue.Transparent,
        };
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Shared by the discs of all turrets through sharedMesh and sharedMaterial, so changing the
    /// mesh or the colour for one turret changes it for the others too.
    /// </summary>
    private static Mesh? s_disc;
    private static Material? s_discMaterial;

    /// <summary>
    /// Builds a fan of 48 slices around vertex 0, which stays at the origin. That takes 49 vertices
    /// and 288 indices: 48 slices, two faces, three corners.
    /// </summary>
    private static Mesh MakeDisc()
    {
        const int n = 48;
        var verts = new Vector3[n + 1];
        var tris = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            // Each step turns 7.5 degrees; i = 12 gives a quarter turn, so vertex 13 lies at (0,
            // 0, 0.5). The radius of 0.5 makes the disc one unit across, so its scale equals its
            // diameter.
            float a = i * MathF.Tau / n;
            verts[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            // The last slice wraps back to the first rim vertex: i = 47 gives the triangle (0, 48,
            // 1), which closes the circle.
            tris[i * 3 + 2] = i == n - 1 ? 1 : i + 2;
            // Both faces, so the disc shows from above and below.
            tris[n * 3 + i * 3] = 0;
            // Swapping the two rim corners reverses the winding: slice 0 is (0, 1, 2) in the first
            // half of the array and (0, 2, 1) in the second.
            tris[n * 3 + i * 3 + 1] = tris[i * 3 + 2];
            tris[n * 3 + i * 3 + 2] = i + 1;
        }
        var m = new Mesh("range_disc") { vertices = verts };
        m.triangles = tris;
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Adds a new positional source on each call. playOnAwake is off so that a turret does not
    /// sound its shot when it appears.
    /// </summary>
    private static AudioSource Voice(GameObject root, string sound)
    {
        var src = root.AddComponent<AudioSource>();
        src.clip = ItemSoundBank.Get(sound);
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.volume = 0.6f;
        src.maxDistance = 40f;
        return src;
    }
}
