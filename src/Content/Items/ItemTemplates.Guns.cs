/*
 * Registers the templates of guns and of the shots they fire, and holds the binder cache that the
 * other item templates use too. RegisterGun first has ShotOf register the gun's projectile and
 * gets back its path, then registers the gun, whose build callback loads the shot by that path.
 * Each callback builds the model, adds the component, wires its references and applies the binder
 * at the end.
 */
using Engine;
using Vesk.Item;

namespace Vesk.Content.Items;

internal static partial class ItemTemplates
{
    /// <summary>
    /// Keyed by class and description id together, because a binder is compiled for one class.
    /// </summary>
    private static readonly Dictionary<string, FieldBinder> s_binders = new(StringComparer.Ordinal);

    /// <summary>
    /// Compiles the description's fields on the first request and returns the same binder
    /// afterwards. A projectile fired by several guns is registered once per gun but compiled once.
    /// </summary>
    private static FieldBinder Binder(TemplateDesc desc, Type type)
    {
        var key = type.FullName + "/" + desc.id;
        if (!s_binders.TryGetValue(key, out var b))
            s_binders[key] = b = FieldBinder.Compile(s_asset, desc.id, type, desc.fields);
        return b;
    }

    /// <summary>The shot of one gun or turret: the projectile's template with a body of the shooter's mass.</summary>
    private static string RegisterProjectile(TemplateDesc desc, string shooter, float mass)
    {
        // ResolveLoose is asked first, because the base type given to ClassOf depends on whether
        // the class belongs to the BulletCtr family.
        var type = ClassOf(desc, typeof(BulletCtr).IsAssignableFrom(ResolveLoose(desc)) ? typeof(BulletCtr) : typeof(StoneBullet));
        var kit = ModelOf(desc);
        var binder = Binder(desc, type);
        // The shooter is part of the path because the body's mass comes from the shooter. A
        // "bullet" fired by "rifle" ends in "bullet@rifle" and does not collide with another
        // gun's.
        var path = ProjectilePrefix + desc.id + "@" + shooter;
        Templates.Register(path, root =>
        {
            kit.Build(root.transform);
            var body = root.AddComponent<Rigidbody>();
            // A mass of zero or less falls back to 0.1.
            body.mass = mass > 0f ? mass : 0.1f;
            // Stones keep gravity and a solid collider, and return before the bullet setup below,
            // which turns gravity off.
            if (type == typeof(StoneBullet))
            {
                var col = root.AddComponent<SphereCollider>();
                col.radius = 0.22f;
                var stone = root.AddComponent<StoneBullet>();
                stone.rig = body;
                stone.colli = col;
                binder.Apply(stone);
                return;
            }
            body.useGravity = false;
            // Only the kinds that act on contact carry a trigger; the others test their path.
            if (desc.trigger is float radius)
            {
                var trigger = root.AddComponent<SphereCollider>();
                trigger.isTrigger = true;
                trigger.radius = radius;
            }
            root.layer = Layers.NameToLayer("Ignore Raycast");
            var bullet = Add<BulletCtr>(root, type);
            bullet.rb = body;
            if (bullet is BubblerBullet bubbles)
            {
                var fx = Templates.Load(ItemEffects.PathOf("bubble_swarm"))?.Instantiate();
                // The swarm effect is optional: without its template the bullet is still built,
                // and ps is left as it was.
                if (fx != null)
                {
                    fx.transform.SetParent(root.transform, false);
                    bubbles.ps = fx.GetComponent<ParticleSystem>();
                }
            }
            // Rocket bullets get a smoke trail 0.2 behind them, except the explosive bubbler.
            if (bullet is RocketBullet and not ExplosiveBubblerBullet)
                Effect("smoke_trail", root.transform, new Vector3(0f, 0f, -0.2f))?.Play();
            binder.Apply(bullet);
        });
        return path;
    }

    /// <summary>
    /// Looks for the class in the Vesk.Item namespace, then by its full name, and settles for
    /// BulletCtr if neither is found. The search covers just the assembly that holds BulletCtr.
    /// </summary>
    private static Type ResolveLoose(TemplateDesc desc)
    {
        var asm = typeof(BulletCtr).Assembly;
        return asm.GetType("Vesk.Item." + desc.@class) ?? asm.GetType(desc.@class ?? string.Empty) ?? typeof(BulletCtr);
    }

    /// <summary>The shooter's own copy of its projectile template, if it fires one.</summary>
    private static string? ShotOf(TemplateDesc desc, Dictionary<string, TemplateDesc> projectiles) =>
        desc.projectile == null ? null
            : RegisterProjectile(projectiles[desc.projectile], desc.id, WeaponsData.Number(desc, "massBullet") ?? 0.1f);

    private static void RegisterGun(TemplateDesc desc, Dictionary<string, TemplateDesc> projectiles)
    {
        var type = ClassOf(desc, typeof(GunCtr));
        var kit = ModelOf(desc);
        var binder = Binder(desc, type);
        // Null when the description names no projectile; an id missing from the dictionary throws
        // here, at registration. The shot is registered before the gun so that its path is known
        // when the gun's callback loads it.
        var shot = ShotOf(desc, projectiles);
        Templates.Register(ItemPrefix + desc.id, root =>
        {
            var gun = Add<GunCtr>(root, type);
            var parts = ItemBody(root, kit, gun, desc.id);
            // These two points are required: a model without "Muzzle" or "Eject" throws when the
            // gun is built. The scope and magazine below are optional and leave their fields
            // unset.
            gun.head = parts["Muzzle"];
            gun.spawnCartouchePos = parts["Eject"];
            if (parts.TryGetValue("Scope", out var scope)) gun.scopeModel = scope.gameObject;
            if (parts.TryGetValue("Magazine", out var mag)) gun.modelBullet = mag.gameObject;
            if (shot != null) gun.bulletPrefab = Templates.Load(shot);
            switch (gun)
            {
                case FlameThowerCtr flame:
                    flame.vfx = Effect("flame", gun.head);
                    flame.adotff = BurnApplier(root);
                    break;
                case PlasmaGun plasma:
                    plasma.startBeam = Effect("plasma_spark", gun.head)?.gameObject;
                    plasma.endBeam = Effect("plasma_spark", root.transform)?.gameObject;
                    var beam = new GameObject("Beam");
                    beam.transform.SetParent(gun.head, false);
                    beam.transform.localScale = new Vector3(0.1f);
                    var line = beam.AddComponent<LineRenderer>();
                    // Points are in the beam's local space, which is scaled to 0.1, so a point at
                    // z = 10 lies 1 unit from the muzzle and the line follows the gun as it turns.
                    line.useWorldSpace = false;
                    line.startWidth = 0.08f;
                    line.endWidth = 0.04f;
                    line.startColor = new Color(0.6f, 0.85f, 1f, 1f);
                    line.endColor = new Color(0.8f, 0.5f, 1f, 0.8f);
                    line.material = ItemEffects.ParticleMaterial;
                    plasma.lineRenderer = line;
                    break;
                // The flame thrower and plasma gun have their own effects above, so the muzzle
                // flash goes to the remaining guns.
                default:
                    gun.vfx = Effect("muzzle_flash", gun.head);
                    break;
            }
            binder.Apply(gun);
        });
    }
}
