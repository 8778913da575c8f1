using Engine;
using Vesk.Controller.CameraHelper;
using Vesk.Helper;

namespace Vesk.Content.Player;

/// <summary>
/// "Player/CameraRig": the camera set the player controller makes at start. The rig's follow root
/// rides with the player and holds the attack pivot and point; the third-person camera (the main
/// camera, with the virtual-camera director) is the orbit's; the first-person camera follows the
/// head; the preview, screenshot and scope objects wait switched off; two virtual cameras follow the
/// character and the driven vehicle while driving.
/// </summary>
public static class PlayerCameraRig
{
    public static void Build(GameObject root)
    {
        var data = PlayerRig.Data;
        var rig = root.AddComponent<CameraController>();
        rig.speedRotate = data.speedRotate;
        rig.originFOV = data.fieldOfView;

        var followRoot = new GameObject("FollowRoot");
        followRoot.transform.SetParent(root.transform, false);
        var follow = followRoot.AddComponent<FollowTarget>();
        follow.instanceFollow = true;
        var pivot = new GameObject("AttackPivot");
        pivot.transform.SetParent(followRoot.transform, false);
        pivot.transform.localPosition = new Vector3(0f, data.capsuleHeight * 0.5f + data.offsetCamY, 0f);
        var point = new GameObject("AttackPoint");
        point.transform.SetParent(pivot.transform, false);
        point.transform.localPosition = CameraController.AttackPointOffset;
        rig.objThirdPersonItem = point;

        var third = MakeCamera(root, "ThirdPersonCamera", data, main: true);
        // The orbit starts from the camera's pitch: a little from above, so the ground around shows.
        third.transform.localRotation = Quat.Euler(data.startPitch, 0f, 0f);
        third.gameObject.AddComponent<AudioListener>();
        third.gameObject.AddComponent<VirtualCameraDirector>();
        rig.objThirdPerson = third.gameObject;
        rig.cameraThird = third;

        // First person is the main camera held at the head (the orbit keeps turning it).
        var firstFollow = third.gameObject.AddComponent<FollowTarget>();
        firstFollow.instanceFollow = true;
        firstFollow.isFollowRotate = false;
        firstFollow.enabled = false;
        rig.followTargetFirstCam = firstFollow;
        var first = MakeCamera(root, "FirstPersonCamera", data, main: false);
        first.gameObject.SetActive(false);
        rig.objFirstPerson = first.gameObject;
        rig.cameraFirst = first;

        var preview = MakeCamera(root, "PreviewBuildCamera", data, main: false);
        // It rides with the follow root, high behind the character and looking down; while a
        // model is placed the controller turns it onto the model wherever that is moved.
        preview.transform.SetParent(followRoot.transform, false);
        preview.transform.localPosition = new Vector3(0f, 16f, -10f);
        preview.transform.localRotation = Quat.Euler(52f, 0f, 0f);
        preview.depth = 1f;
        preview.rect = new Rect(0.68f, 0.62f, 0.3f, 0.34f);
        preview.gameObject.SetActive(false);
        rig.objThirdCamPreviewBuild = preview.gameObject;
        rig.cameraPreviewBuild = preview;

        var shot = MakeCamera(root, "ScreenshotCamera", data, main: false);
        shot.targetTexture = new RenderTexture(480, 270);
        shot.gameObject.SetActive(false);
        rig.cameraScreenShot = shot;

        rig.objScope = PlayerHud.BuildScopeOverlay(root.transform);

        var character = new GameObject("CharacterFollowCamera").AddComponent<VirtualCamera>();
        character.transform.SetParent(root.transform, false);
        character.priority = ThirdPersonController.CharacterCameraPriority;
        character.lens = new VirtualCameraLens(data.fieldOfView);
        character.enabled = false;
        rig.cameraCharacterFollow = character;

        var drive = new GameObject("DriveCamera");
        drive.transform.SetParent(root.transform, false);
        var driveCam = drive.AddComponent<VirtualCamera>();
        driveCam.priority = 10;
        driveCam.lens = new VirtualCameraLens(60f);
        driveCam.followDamping = new Vector3(0.4f, 0.6f, 0.4f);
        var assigner = drive.AddComponent<VCamTargetAssigner>();
        assigner.virtualCamera = driveCam;
        assigner.follow = driveCam;
        drive.SetActive(false);
        rig.cameraDriveMode = assigner;

        rig.joystickAttackMode = PlayerChannels.Attack;
        rig.joystickRopeMode = PlayerChannels.Rope;
        rig.joystickScopeMode = PlayerChannels.Scope;
        rig.joystickVehicleAtkMode = PlayerChannels.VehicleAttack;
    }

    private static Camera MakeCamera(GameObject root, string name, PlayerRigData data, bool main)
    {
        var go = new GameObject(name);
        if (main) go.tag = "MainCamera";
        go.transform.SetParent(root.transform, false);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = data.fieldOfView;
        cam.farClipPlane = data.farClipPlane;
        return cam;
    }
}
