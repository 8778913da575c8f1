/*
 * Registers the templates of thrown charges: bombs, mines, bottles, boomerangs and fireworks.
 * RegisterCharge looks up the class, model and field binder once, then registers a callback that
 * builds the object on a given root: model, body, collider, behaviour. Explosives pass through
 * Decorate for the parts their class needs, and fireworks leave early for BuildFirework, which has
 * its own physics. On both paths the binder runs last, when the component's references are already
 * set.
 */
using Engine;
using Vesk.Controller;
using Vesk.Item;
using Vesk.NPC;

namespace Vesk.Content.Items;

internal static partial class ItemTemplates
{
    /// <summary>A thrown charge: solid, with a body, made inactive until the throw activates it.</summary>
    private static void RegisterCharge(TemplateDesc desc)
    {
        var type = ClassOf(desc, typeof(Behaviour));
        var kit = ModelOf(desc);
        var binder = Binder(desc, type);
        // The townspeople's plain charges and bottles are thrown again and again: each goes back
        // to its pool when it ends and the next throw starts it over as new.
        bool reused = type == typeof(ExplosiveHandle) || type == typeof(MolotovHandle);
        // The test for reuse compares exact types, so a subclass such as LandmineHandle or
        // DroneBomb does not count as reused even though it is an ExplosiveHandle.
        Templates.Register(ChargePrefix + desc.id, new Template(desc.id, root =>
        {
            var parts = kit.Build(root.transform);
            var bounds = kit.BoundsOf();
            var body = root.AddComponent<Rigidbody>();
            body.mass = 0.5f;
            body.drag = 0.1f;
            // Fireworks return here, before the collider choice and the binder call below, because
            // BuildFirework does both itself.
            if (type == typeof(Firework))
            {
                BuildFirework(root, desc, body, binder);
                return;
            }
            Collider col;
            // A trigger radius in the description takes precedence over the walker flag; with
            // neither, the charge gets a solid box around its model.
            if (desc.trigger is float r)
            {
                var sphere = root.AddComponent<SphereCollider>();
                sphere.radius = r;
                sphere.isTrigger = true;
                col = sphere;
            }
            else if (desc.walker)
            {
                // A walking bomb stands on the mover's capsule.
                var capsule = root.AddComponent<CapsuleCollider>();
                capsule.radius = 0.15f;
                capsule.height = 0.3f;
                // Half the height as the centre puts the capsule's bottom at the root, so the root
                // is at the feet.
                capsule.center = new Vector3(0f, 0.15f, 0f);
                col = capsule;
            }
            else
            {
                var box = root.AddComponent<BoxCollider>();
                box.center = bounds.center;
                // Keeps each side at 0.1 or more, so a thin model still has a collider with some
                // depth: a size of (0.05, 0.3, 0.02) becomes (0.1, 0.3, 0.1).
                box.size = Vector3.Max(bounds.size, new Vector3(0.1f));
                col = box;
            }
            var charge = (Behaviour)root.AddComponent(type);
            switch (charge)
            {
                case BoomerangHandle boomerang:
                    // A kinematic body is not moved by forces or gravity, so its flight has to be
                    // driven by code. The model must have a "Spin" part, or the lookup below
                    // throws.
                    body.isKinematic = true;
                    body.useGravity = false;
                    boomerang.rb = body;
                    boomerang.model = parts["Spin"];
                    break;
                // Matches ExplosiveHandle and its subclasses; Decorate then tells them apart.
                case ExplosiveHandle handle:
                    handle.rig = body;
                    handle.colli = col;
                    Decorate(root, handle, parts, desc);
                    break;
            }
            binder.Apply(charge);
        }) { restartOnReuse = reused });
    }

    /// <summary>
    /// Adds what a particular subclass needs. A plain ExplosiveHandle matches no case and passes
    /// through unchanged.
    /// </summary>
    private static void Decorate(GameObject root, ExplosiveHandle handle, Dictionary<string, Transform> parts, TemplateDesc desc)
    {
        switch (handle)
        {
            case LandmineHandle mine:
                // The contact zone is a child with its own trigger, separate from the collider on
                // the root. It spans y = -0.05 to 0.95, and LandmineContact holds the link back to
                // the mine.
                var contact = new GameObject("Contact");
                contact.transform.SetParent(root.transform, false);
                var trigger = contact.AddComponent<BoxCollider>();
                trigger.isTrigger = true;
                trigger.size = new Vector3(1.2f, 1.0f, 1.2f);
                trigger.center = new Vector3(0f, 0.45f, 0f);
                contact.AddComponent<LandmineContact>().handle = mine;
                mine.contact = contact;
                break;
            case LazecutBomb laser:
                laser.ps = Effect("laser_arm", root.transform);
                // Counts up until a number is missing, so the model's beams must be numbered from
                // 0 without gaps: with "Beam0", "Beam1" and "Beam3", two are added.
                for (int i = 0; parts.TryGetValue("Beam" + i, out var t); i++)
                    laser.listPos.Add(new LazecutBomb.PosLaze(1f, t));
                break;
            case DroneBomb drone:
                drone.model = parts["Body"];
                for (int i = 0; parts.TryGetValue("Wing" + i, out var w); i++) drone.wings.Add(w);
                break;
            case MolotovHandle:
                // The bottle and its rag are the two children the molotov hides when it bursts.
                break;
            case AcidBug bug:
                bug.adotff = BurnApplier(root);
                break;
        }
        // Needs both the flag and the class. The mover is added switched off, so it does not steer
        // the charge until something enables it.
        if (desc.walker && handle is MonkeyBombHandle walker)
        {
            var mover = root.AddComponent<EntityMovementController>();
            mover.enabled = false;
            walker.moveCtr = mover;
        }
    }

    private static void BuildFirework(GameObject root, TemplateDesc desc, Rigidbody body, FieldBinder binder)
    {
        // Replaces the mass of 0.5 and drag of 0.1 that RegisterCharge has just set on the same
        // body.
        body.useGravity = false;
        body.drag = 1.5f;
        body.mass = 0.2f;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = desc.trigger ?? 0.15f;
        root.layer = Layers.NameToLayer("Ignore Raycast");
        // Effect may return null, in which case the firework simply has no trail.
        Effect("smoke_trail", root.transform, new Vector3(0f, 0f, -0.15f))?.Play();
        var rocket = root.AddComponent<Firework>();
        rocket.rig = body;
        binder.Apply(rocket);
    }
}
