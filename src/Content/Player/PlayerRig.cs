/*
 * Assembles the player from tuning data: a physics body with animator, torch and aim point, and
 * beside it a model holder that follows the body. Data loads the tuning on first use, and Build
 * copies its values into the components. The controller comes last because it is handed references
 * to the capsule, rigidbody, animator, costume parts and seat made before it. The camera is not
 * built here; the controller only receives its template.
 */
using Engine;
using Vesk.Character;
using Vesk.Content.Core;
using Vesk.Controller.CameraHelper;
using Vesk.Helper;
using Vesk.Utils;

namespace Vesk.Content.Player;

/// <summary>Tuning of the player rig (data "Player/Rig").</summary>
public sealed class PlayerRigData
{
    public float speedRotate = 600f;
    public float offsetCamY = 1.1f;
    public float rideSeatHeight = 0.65f;
    public float cameraDistance = 6f;
    public float cameraXSpeed = 2f, cameraYSpeed = 2f;
    public float capsuleRadius = 0.3f, capsuleHeight = 1.8f;
    public float mass = 1f;
    public float torchRange = 9f, torchIntensity = 1.4f;
    public float fieldOfView = 36f;
    public float startPitch = 15f;
    public float farClipPlane = 600f;
    public string crosshairPrefab = PlayerTemplates.Crosshair;
}

/// <summary>
/// The player rig: the controller's object (body, zero-friction capsule, audio source, the main
/// animator without meshes, the torch light, the player object), the model holder (costume
/// component, attach points, the model follower and the seat marker) and the camera set.
/// </summary>
public static class PlayerRig
{
    public const string ControllerName = "PlayerController", ModelHolderName = "ModelHolder";

    private static PlayerRigData? s_data;

    public static PlayerRigData Data
    {
        get
        {
            if (s_data != null) return s_data;
            // When loading fails the defaults above are used, and they are kept as well, so the
            // load is not tried again. Callers share this one instance.
            s_data = DataAssets.TryLoad<PlayerRigData>("Player/Rig", out var d) ? d : new PlayerRigData();
            return s_data;
        }
    }

    /// <summary>Builds the rig into <paramref name="root"/>.</summary>
    public static void Build(GameObject root)
    {
        var data = Data;
        int character = Layers.NameToLayer(LayerItem.LAYER_CHARACTER);

        var body = new GameObject(ControllerName) { tag = TagName.Player };
        if (character >= 0) body.layer = character;
        body.transform.SetParent(root.transform, false);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = data.capsuleRadius;
        capsule.height = data.capsuleHeight;
        // Half the height as centre puts the capsule's foot at the body's origin: a height of 1.8
        // gives 0.9, so it spans 0 to 1.8.
        capsule.center = new Vector3(0f, data.capsuleHeight / 2f, 0f);
        capsule.sharedMaterial = PhysicMaterial.ZeroFriction();
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = data.mass;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        // Physics may move the body but not turn it; otherwise a collision could tip the capsule
        // over.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // A threshold of 0 keeps the body from going to sleep while it stands still.
        rb.sleepThreshold = 0f;
        var audio = body.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        var main = body.AddComponent<Animator>();
        main.runtimeAnimatorController = Figures.Figure.Controller(Figures.FigureKind.Male);

        var torch = new GameObject("Torch").AddComponent<Light>();
        torch.transform.SetParent(body.transform, false);
        // Follows the capsule's size: 1.8 * 0.85 = 1.53 up and a little in front of the body. The
        // light starts switched off.
        torch.transform.localPosition = new Vector3(0f, data.capsuleHeight * 0.85f, 0.3f);
        torch.type = LightType.Point;
        torch.range = data.torchRange;
        torch.intensity = data.torchIntensity;
        torch.color = new Color(1f, 0.85f, 0.6f, 1f);
        torch.enabled = false;

        var aim = new GameObject("AimPoint").transform;
        aim.SetParent(body.transform, false);
        // Lies 30 ahead at a height of 1.8 * 0.8 = 1.44 and turns with the body as its child. Its
        // owner, however, is the root, not the body.
        aim.localPosition = new Vector3(0f, data.capsuleHeight * 0.8f, 30f);
        aim.gameObject.AddComponent<Vesk.Item.PlayerAimPoint>().owner = root.transform;

        var holder = new GameObject(ModelHolderName);
        // A sibling of the body, not a child: it gets the body's motion through the FollowTarget
        // below instead of inheriting the transform.
        holder.transform.SetParent(root.transform, false);
        var fashion = holder.AddComponent<PlayerCharacterFashion>();
        var equipment = holder.AddComponent<PlayerCharacterEquipment>();
        var follow = holder.AddComponent<FollowTarget>();
        follow.target = body.transform;
        follow.instanceFollow = true;
        follow.isFollowRotate = true;
        var seat = new GameObject("PosRideTemp").transform;
        seat.SetParent(holder.transform, false);

        var player = body.AddComponent<PlayerObject>();
        // Takes the aim point's transform, whatever the field's name suggests; the crosshair
        // template is not loaded here.
        player._crosshair = aim;
        player.modelFollow = follow;

        var controller = body.AddComponent<ThirdPersonController>();
        controller.animatorMain = main;
        controller.capsule = capsule;
        controller.rb = rb;
        controller.fashion = fashion;
        controller.equipment = equipment;
        controller.posRideTemp = seat;
        controller.offsetCamY = data.offsetCamY;
        controller.rideSeatHeight = data.rideSeatHeight;
        controller.cameraDistance = data.cameraDistance;
        controller.cameraXSpeed = data.cameraXSpeed;
        controller.cameraYSpeed = data.cameraYSpeed;
        controller.setCameraPrefab = Templates.Load(PlayerTemplates.CameraRig);
        var sounds = PlayerSounds.Loaded;
        // Loaded is null when the sound data can't be used; the rig is still built, and the three
        // sound fields keep their initial values.
        if (sounds != null)
        {
            controller.cancelSound = sounds.cancel;
            controller.waterSplash = sounds.splash;
            controller.swimStrokeSounds = sounds.strokes;
        }
    }
}
