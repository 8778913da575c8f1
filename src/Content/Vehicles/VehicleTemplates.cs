/*
 * Registers one template per vehicle description and, when a template is built, assembles the
 * whole vehicle on a single root object. Register loads the settings and finds the item entry up
 * front, and the lambda it stores hands both to Build later. Build adds components in dependency
 * order, since later ones are given references to earlier ones: body, colliders, sensors, driving
 * core, then the item component, and last the rotors or the gun. Model parts are looked up by
 * name, so names such as "Wheel_", "Seat" or "Lamp" are a contract between the models and this
 * code. Most missing parts fall back to the root or are left out, but a gun needs all of its
 * parts.
 */
using Engine;
using Quarn;
using Quarn.VehicleController;
using Quarn.VehicleController.Audio;
using Vesk.Content.Items;
using Vesk.Controller;
using Vesk.Item;
using Vesk.Utils;
using Vesk.VehicleController;

namespace Vesk.Content.Vehicles;

/// <summary>
/// The vehicle templates ("Items/car" ...): the model, one rigid body with the hull's vertical
/// capsules (all on the root, so every hit finds the damage receiver there), the driving core with
/// its sensors and wheels, the sounds, lights, crash smoke, and the vehicle item with its seat and
/// exit point; the tank adds its turret gun, the helicopter its height control and rotors.
/// </summary>
internal static class VehicleTemplates
{
    public const string Prefix = "Items/";
    /// <summary>The tag every vehicle carries.</summary>
    public const string Tag = "Car";
    /// <summary>The custom sound a vehicle hitting another vehicle plays.</summary>
    public const string MetalTag = "metal";

    public static string PathOf(string id) => Prefix + id;

    public static void Register(VehiclesData vehicles, VehicleSoundsData sounds, Dictionary<string, ItemSO> entries)
    {
        foreach (var desc in vehicles.vehicles)
        {
            var s = desc;
            // Read now, so a damaged tune stops the start with its name rather than the first spawn.
            var settings = DataAssets.Load<VehicleBehaviourSettings>(s.settings);
            // A vehicle without an item entry still gets its template; its VehicleCtr then carries
            // null data.
            var entry = entries.TryGetValue(s.id, out var e) ? e : null;
            Templates.Register(PathOf(s.id), new Template(s.id, root => Build(root, s, settings, sounds, entry)));
        }
    }

    private static void Build(GameObject root, VehicleDesc desc, VehicleBehaviourSettings settings, VehicleSoundsData sounds, ItemSO? entry)
    {
        // The colliders below are all added to this same object, so this layer and tag are what a
        // hit on any of them finds.
        root.layer = Layers.NameToLayer(LayerItem.LAYER_ITEM);
        root.tag = Tag;
        // Maps part names to transforms; every lookup of a seat, wheel, lamp or rotor below goes
        // through it.
        var parts = VehicleModels.Get(desc.id).Build(root.transform);

        var body = root.AddComponent<Rigidbody>();
        body.mass = desc.mass;
        // A flying vehicle's item collider comes first (the item base takes the first collider); it goes off in flight.
        Collider item;
        if (desc.flying)
        {
            var sphere = root.AddComponent<SphereCollider>();
            sphere.radius = 1.3f;
            // The centre is raised by exactly the radius, so the sphere's lowest point lies at the
            // root's own height, 1.3 - 1.3 = 0.
            sphere.center = new Vector3(0f, 1.3f, 0f);
            item = sphere;
        }
        else item = null!;
        var halfLength = 0f;
        foreach (var c in desc.hull)
        {
            var cap = root.AddComponent<CapsuleCollider>();
            cap.radius = c.radius;
            cap.height = c.height;
            // The description gives the capsule's lower end, the collider wants its middle: bottom
            // 0.4 and height 1.2 give a centre at y = 1.0.
            cap.center = new Vector3(0f, c.bottom + c.height * 0.5f, c.z);
            // A ground vehicle has no item collider yet, so its first hull capsule becomes it and
            // the hull needs at least one entry. A flying vehicle keeps the sphere.
            item ??= cap;
            // The farthest reach of any capsule from the root along z, forward or back. A capsule
            // at z = -1.5 with radius 0.6 gives 2.1, and that one figure serves both ends.
            halfLength = MathF.Max(halfLength, MathF.Abs(c.z) + c.radius);
        }

        var sensors = root.AddComponent<VehicleSensorController>();
        if (!desc.flying)
        {
            // Both sensors stand 0.05 outside the hull's reach, so with a half length of 2.1 they
            // sit at z = 2.15 and -2.15; the rear one is turned round to look backward. A flying
            // vehicle keeps the controller with no sensors from here.
            sensors.sensors.Add(Sensor(root, "SensorFront", new Vector3(0f, desc.sensorHeight, halfLength + 0.05f), 0f, desc.sensorRange));
            sensors.sensors.Add(Sensor(root, "SensorRear", new Vector3(0f, desc.sensorHeight, -halfLength - 0.05f), 180f, desc.sensorRange));
        }

        var vb = root.AddComponent<VehicleBehaviour>();
        vb.settings = settings;
        vb.vehicleType = desc.type;
        vb.rb = body;
        vb.sensorController = sensors;
        vb.probeExtents = desc.probeExtents;
        // Wheels are recognised by name alone: "Wheel_FL" counts as a front wheel because it
        // contains "_F", "Wheel_BL" does not. They all share one radius.
        foreach (var (name, t) in parts)
            if (name.StartsWith("Wheel_", StringComparison.Ordinal))
                vb.wheels.Add(new VehicleWheel { transform = t, front = name.Contains("_F", StringComparison.Ordinal), radius = desc.wheelRadius });
        if (parts.TryGetValue("Lean", out var lean)) vb.leanTransform = lean;

        root.AddComponent<CollisionManager>();
        var audio = root.AddComponent<VehicleAudio>();
        audio.audioData = VehicleSounds.EntriesFor(sounds, desc.id);
        audio.driftSettings = sounds.drift;
        root.AddComponent<AudioTag>().audioID = MetalTag;
        var receiver = root.AddComponent<DamageReceiver>();
        receiver.effect_type = VfxControl.TypeEffect.BulletContact;

        var vehicle = root.AddComponent<VehicleCtr>();
        vehicle.data = entry;
        vehicle.vehicleBehaviour = vb;
        vehicle.rig = body;
        vehicle.colliderDetect = item;
        vehicle.damageReceiver = receiver;
        vehicle.durability = desc.durability;
        vehicle.rootObj = root;
        vehicle.hide_player_model = desc.hideDriver;
        vehicle.can_raise_lower = desc.flying;
        vehicle.minVerticalAngle = desc.minVerticalAngle;
        vehicle.maxVerticalAngle = desc.maxVerticalAngle;
        vehicle.minHoriAngle = desc.minHoriAngle;
        vehicle.maxHoriAngle = desc.maxHoriAngle;
        vehicle.recoilDistance = desc.recoilDistance;
        vehicle.recoilDuration = desc.recoilDuration;
        vehicle.returnDuration = desc.returnDuration;
        vehicle.shaking_cam = desc.shakingCam;
        // Exit and seat fall back to the root, so a model lacking these parts still yields a
        // transform for each.
        vehicle.vehicleExitPos = parts.TryGetValue("Exit", out var exit) ? exit : root.transform;
        vehicle.posHandle = parts.TryGetValue("Seat", out var seat) ? seat : root.transform;
        vehicle.canSelect = true;
        vehicle.lightGroup = Lights(root, parts);
        vehicle.vfxCrash = CrashSmoke(parts.TryGetValue("Smoke", out var smoke) ? smoke : root.transform);

        if (desc.flying)
        {
            var heli = root.AddComponent<VehicleHelicopter>();
            heli.modelTransform = root.transform;
            heli.maxHeightOffGround = desc.maxHeightOffGround;
            heli.timeToMove = desc.timeToMove;
            vb.vehicleHelicopter = heli;
            // The speed is given per axis: the main rotor turns about its y axis, the tail rotor
            // about x.
            Propeller(root, parts, "Rotor", new Vector3(0f, 900f, 0f), vb);
            Propeller(root, parts, "TailRotor", new Vector3(1400f, 0f, 0f), vb);
        }
        if (desc.gun != null) Turret(root, parts, vehicle, desc.gun);
    }

    /// <summary>
    /// Makes an empty child whose pose is set after parenting, so the position and yaw are relative
    /// to the vehicle. Yaw 0 looks along the vehicle's forward, 180 backward.
    /// </summary>
    private static VehicleSensor Sensor(GameObject root, string name, Vector3 at, float yaw, float range)
    {
        var t = new GameObject(name).transform;
        t.SetParent(root.transform, false);
        t.localPosition = at;
        t.localRotation = Quat.Euler(0f, yaw, 0f);
        return new VehicleSensor { sensorTransform = t, range = range };
    }

    /// <summary>Warm point lights at the lamps, off until a driver gets in.</summary>
    private static GameObject Lights(GameObject root, Dictionary<string, Transform> parts)
    {
        // One parent for all the lights, so a single SetActive switches them together. A model
        // without lamps still gets the group, just empty.
        var group = new GameObject("Lights");
        group.transform.SetParent(root.transform, false);
        foreach (var (name, t) in parts)
        {
            if (!name.StartsWith("Lamp", StringComparison.Ordinal)) continue;
            // Keeps whatever follows "Lamp" in the part's name, so "Lamp_L" gives "Light_L".
            var lamp = new GameObject("Light" + name.Substring(4));
            lamp.transform.SetParent(group.transform, false);
            // Placed in world space, two units along the lamp's own forward, so a lamp part facing
            // backward throws its light behind the vehicle.
            lamp.transform.position = t.position + t.forward * 2f;
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Point;
            light.range = 12f;
            light.intensity = 1.3f;
            light.color = new Color(1f, 0.92f, 0.75f, 1f);
        }
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// Returns a switched-off object under the given part in either case. If the smoke template is
    /// missing it is an empty one, so the vehicle's vfxCrash is set regardless.
    /// </summary>
    private static GameObject CrashSmoke(Transform at)
    {
        var template = Templates.Load(ItemEffects.PathOf("crash_smoke"));
        GameObject go;
        if (template != null)
        {
            go = template.Instantiate();
            go.transform.SetParent(at, false);
        }
        else
        {
            go = new GameObject("CrashSmoke");
            go.transform.SetParent(at, false);
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The component goes on the root and only points at the part, so a helicopter with both rotors
    /// carries two of them. A missing part returns before anything is added.
    /// </summary>
    private static void Propeller(GameObject root, Dictionary<string, Transform> parts, string part, Vector3 speed, VehicleBehaviour vb)
    {
        if (!parts.TryGetValue(part, out var t)) return;
        var p = root.AddComponent<VehiclePropeller>();
        p.propeller = t;
        p.rotationSpeed = speed;
        p.vehicle = vb;
    }

    /// <summary>
    /// The part lookups here use the indexer, which throws on a missing key: a description with a
    /// gun needs a model with "Turret", "Mantlet", "Gun" and "Muzzle".
    /// </summary>
    private static void Turret(GameObject root, Dictionary<string, Transform> parts, VehicleCtr vehicle, TurretGunDesc desc)
    {
        vehicle.trsGroupHori = parts["Turret"];
        vehicle.trsGroupVert = parts["Mantlet"];
        // The gun component sits on the barrel part, not on the root, while its user is the
        // vehicle's root.
        var gunObject = parts["Gun"].gameObject;
        var gun = gunObject.AddComponent<GunCtr>();
        gun.head = parts["Muzzle"];
        gun.dame = desc.dame;
        gun.speed = desc.speed;
        gun.maxDis = desc.maxDis;
        gun.massBullet = desc.massBullet;
        gun.delayFire = desc.delayFire;
        gun.forceShakeCam = desc.forceShakeCam;
        gun.maxBullet = -1;
        gun.autoAttack = true;
        gun.user = root;
        gun.canSelect = false;
        gun.itemSound = ItemSoundBank.Get(desc.sound);
        gun.bulletPrefab = Templates.Load(desc.projectile);
        var flash = Templates.Load(ItemEffects.PathOf("muzzle_flash"));
        // The flash is optional: without its template the gun's vfx is left unset. Otherwise it
        // hangs on the muzzle and follows the barrel.
        if (flash != null)
        {
            var fx = flash.Instantiate();
            fx.transform.SetParent(gun.head, false);
            gun.vfx = fx.GetComponent<ParticleSystem>();
        }
        vehicle.mainGun = gun;
    }
}
