/*
 * Keeps the camera rig's shared state and connects it to its inputs. Awake publishes the instance
 * as api, Start binds the pad handlers to their input channels and the field-of-view handler to
 * the player record, and OnDestroy removes the record handler and kills the tweens. The pad
 * handlers raise and lower the mode flags, which IsAttackMode reports to callers. A change of the
 * field-of-view setting goes to several cameras and is remembered in originFOV for the return from
 * an attack.
 */
using Engine;
using Engine.Tweening;
using Vesk.Helper;
using Vesk.Item;
using Vesk.ScriptableObjects.Channels;
using Voxels;

namespace Vesk.Controller.CameraHelper
{
    public enum CameraControllerType
    {
        ThirdPerson = 0,
        FirstPerson = 1,
    }

    /// <summary>
    /// The camera rig of the game scene (<see cref="api"/>): third and first person, the attack view
    /// behind the shoulder, the four pad channels (attack, hook, scope, vehicle gun) turned into
    /// calls on the player, the field-of-view setting, shake and the screenshot camera. The free
    /// orbit outside attack mode is the player controller's own.
    /// </summary>
    public sealed partial class CameraController : Behaviour
    {
        /// <summary>
        /// Set in Awake and cleared in OnDestroy, so callers have to expect null before the rig
        /// wakes and after it is gone.
        /// </summary>
        public static CameraController? api;

        public CameraControllerType controllerType = CameraControllerType.ThirdPerson;
        public GameObject? objThirdPerson;
        public GameObject? objFirstPerson;
        public GameObject? objThirdCamPreviewBuild;
        /// <summary>Where the camera sits in attack mode; its parent is the attack pivot the pad turns.</summary>
        public GameObject? objThirdPersonItem;
        /// <summary>
        /// The vehicle gun pad overwrites this during a hold and restores the earlier value shortly
        /// after the release.
        /// </summary>
        public float speed_mode = 2f;
        public VoxelEnvironment? env;
        public InputChannelSO? joystickAttackMode;
        public Camera? cameraThird, cameraFirst, cameraScreenShot, cameraPreviewBuild;
        public Camera? currentCam;
        public bool is_attack_mode;
        /// <summary>
        /// Up while an aim is being entered or held; together with is_attack_mode it blocks
        /// ChangeCameraType.
        /// </summary>
        public bool starting_mode;
        public bool equip_mode;
        /// <summary>
        /// The waiting step of an aim or of vehicle fire. The pads share this one handle, and a
        /// release kills it.
        /// </summary>
        public Tween delayedTween;
        public Tween rotationTween;
        public VCamTargetAssigner? cameraDriveMode;
        public VirtualCamera? cameraCharacterFollow;
        public InputChannelSO? joystickRopeMode;
        /// <summary>
        /// True from a pad's hold until its release is done. Drags and releases are ignored without
        /// it, and it refuses taps and hook holds.
        /// </summary>
        public bool begin_drag_joystick;
        public bool is_scope_mode;
        public Vector3 posScope = new(0.3f, -0.2f, 0.3f);
        public GameObject? objScope;
        public InputChannelSO? joystickScopeMode;
        public InputChannelSO? joystickVehicleAtkMode;
        public FollowTarget? followTargetFirstCam;
        public GameObject? currentTargetRotateAttack;
        public Tween cameraShakeTween;
        public Vector3 camShakeOffset;
        /// <summary>
        /// The field of view a forced release returns to. The default equals FieldOfViewFor(1): 44
        /// - 8 = 36.
        /// </summary>
        public float originFOV = 36f;
        public float countDelayScreenShot;
        /// <summary>
        /// Both are set to the result of TurnDuration at the start of an aim: the first times the
        /// turn, the second the wait before the camera moves.
        /// </summary>
        public float timeRotate, timeRunPlayer;
        public float timeMinRotate = 0.2f;
        /// <summary>
        /// Degrees per second in TurnDuration, which divides the angle by it; it must not be zero.
        /// </summary>
        public float speedRotate = 10f;
        /// <summary>
        /// Minimum turn time for angles below angleDifferenceLess; timeMinRotate applies from that
        /// angle up.
        /// </summary>
        public float angleDifferenceLess70TimeMin = 0.25f;
        public float angleDifferenceLess = 80f;

        /// <summary>Field of view of the scope, degrees.</summary>
        public const float ScopeFieldOfView = 22f;

        public static CameraController? Get => api;

        public Camera? GetCamera => currentCam;

        /// <summary>The attack pivot: the parent of the attack point.</summary>
        public Transform? GetTargetRotateAttackMode => objThirdPersonItem != null ? objThirdPersonItem.transform.parent : null;

        /// <summary>The current attack point (a vehicle's own while driving), the default one when empty.</summary>
        public GameObject? GetCurrentObjRotateAttack
        {
            get
            {
                // Falls back on reading and stores the result, so a target that has since become
                // null is replaced by the default attack point.
                if (currentTargetRotateAttack == null) currentTargetRotateAttack = objThirdPersonItem;
                return currentTargetRotateAttack;
            }
            // Assigning null returns to the default attack point, for instance when there is no
            // vehicle target any more.
            set => currentTargetRotateAttack = value != null ? value : objThirdPersonItem;
        }

        /// <summary>
        /// Without a rig the answer is third person, so callers need no null check of their own.
        /// </summary>
        public static bool IsThirdCameraController() => api == null || api.controllerType == CameraControllerType.ThirdPerson;

        /// <summary>The rig moves the camera itself (attack view or on its way there); the orbit leaves it alone.</summary>
        public static bool IsAttackMode() => api != null && (api.is_attack_mode || api.starting_mode);

        protected override void Awake() => api = this;

        protected override void OnDestroy()
        {
            // Only the published instance clears the field; if another rig has woken since, its
            // registration stays.
            if (ReferenceEquals(api, this)) api = null;
            var record = PlayerData.player_data;
            // The record would otherwise keep calling, and keep alive, a rig that has been
            // destroyed.
            if (record != null) record.onFieldOfViewChange -= OnChangeFieldOfView;
            // Their callbacks write to this rig and its objects, so none may run after it is
            // destroyed.
            delayedTween.Kill();
            rotationTween.Kill();
            cameraShakeTween.Kill();
        }

        protected override void Start()
        {
            DrawScreenshotCameraAhead();
            // The pads and the field-of-view handler use currentCam, so it is set before the
            // channels are bound and the delayed setting is applied.
            currentCam = cameraThird;
            env = VoxelEnvironment.instance;
            if (env == null) Log.Warning("[CameraController] a voxel environment must be added to the scene first");
            currentTargetRotateAttack = objThirdPersonItem;
            Subscribe(joystickAttackMode, OnAttackDrag, OnAttackHold, OnAttackRelease, OnAttackTap);
            Subscribe(joystickRopeMode, OnRopeDrag, OnRopeHold, OnRopeRelease, null);
            // Scope and vehicle gun share the attack pad's drag handler and differ in hold and
            // release. Only the attack channel passes a tap handler.
            Subscribe(joystickScopeMode, OnAttackDrag, OnScopeHold, OnScopeRelease, null);
            Subscribe(joystickVehicleAtkMode, OnAttackDrag, OnVehicleGunHold, OnVehicleGunRelease, null);
            var record = PlayerData.player_data;
            if (record != null)
            {
                // One rig listens at a time.
                record.onFieldOfViewChange -= OnChangeFieldOfView;
                record.onFieldOfViewChange += OnChangeFieldOfView;
            }
            // The setting is read when the two seconds are over, not now, so a record that arrives
            // or changes in between is used. Without one, 1 gives 36 degrees.
            Tweens.DelayedCall(2f, () => OnChangeFieldOfView(PlayerData.player_data?.field_view_percent ?? 1f), ignoreTimeScale: true).SetTarget(this);
        }

        private static void Subscribe(InputChannelSO? channel, Action<Vector2> drag, Action hold, Action release, Action? tap)
        {
            if (channel == null) return;
            // Has to come before the handlers are added, so that clearing the channel cannot
            // remove them.
            channel.OnClearEvent();
            channel.JoystickUpdate += drag;
            channel.BeginDrag += hold;
            channel.PointerUp += release;
            if (tap != null) channel.Tap += tap;
        }

        /// <summary>The field-of-view setting: 44 x p - 8 degrees, p clamped to 0.5..1.5 (0.1 or below counts as 1).</summary>
        public static float FieldOfViewFor(float percent)
        {
            // A value of 0.05 counts as 1 and gives 36 degrees, while 0.3 is clamped to 0.5 and
            // gives 14. The upper limit of 1.5 gives 58.
            float p = percent > 0.1f ? percent : 1f;
            p = Mathx.Clamp(p, 0.5f, 1.5f);
            return 44f * p - 8f;
        }

        public void OnChangeFieldOfView(float percent)
        {
            if (api == null) return;
            // The same clamped value drives the vehicle camera on a different scale, 60 x p, which
            // runs from 30 to 90 degrees.
            float p = Mathx.Clamp(percent > 0.1f ? percent : 1f, 0.5f, 1.5f);
            float fov = FieldOfViewFor(percent);
            if (cameraCharacterFollow != null) cameraCharacterFollow.lens.fieldOfView = fov;
            if (cameraDriveMode != null) cameraDriveMode.SetFieldOfView(60f * p);
            if (currentCam != null) currentCam.fieldOfView = fov;
            if (cameraPreviewBuild != null) cameraPreviewBuild.fieldOfView = fov;
            originFOV = fov;
        }

        public void ShowCamPreview(bool show)
        {
            if (objThirdCamPreviewBuild != null) objThirdCamPreviewBuild.SetActive(show);
        }

        public void SetEnableScopeMode(bool enable) => is_scope_mode = enable;

        public void SetEnableObjScope(bool enable)
        {
            if (objScope != null) objScope.SetActive(enable);
        }

        /// <summary>Switches between first and third person; not in attack mode or on the way there.</summary>
        public void ChangeCameraType()
        {
            // Switching during an aim would change the follow and the model's visibility while the
            // pad handlers still depend on them.
            if (is_attack_mode || starting_mode) return;
            var player = ThirdPersonController.instance;
            if (controllerType == CameraControllerType.FirstPerson)
            {
                controllerType = CameraControllerType.ThirdPerson;
                if (followTargetFirstCam != null) followTargetFirstCam.enabled = false;
                player?.OnSetShowHideModel(true);
            }
            else
            {
                controllerType = CameraControllerType.FirstPerson;
                if (followTargetFirstCam != null) followTargetFirstCam.enabled = true;
                player?.OnSetShowHideModel(false);
                if (followTargetFirstCam != null)
                {
                    // Switching off and on again makes the follow go through enabling once more,
                    // now that the model is hidden.
                    followTargetFirstCam.enabled = false;
                    followTargetFirstCam.enabled = true;
                }
            }
        }

        public void SetCameraOnEquipMode()
        {
            controllerType = CameraControllerType.ThirdPerson;
            if (objFirstPerson != null) objFirstPerson.SetActive(false);
            if (objThirdPerson != null) objThirdPerson.SetActive(true);
            currentCam = cameraThird;
            equip_mode = true;
            var pivot = GetTargetRotateAttackMode;
            // Clears the turn the pad left on the pivot, so the next aim starts from the heading
            // AlignAttackPivot gives the parent.
            if (pivot != null) pivot.localRotation = Quaternion.Identity;
        }

        public void SetCameraOffEquipMode()
        {
            equip_mode = false;
            is_attack_mode = false;
        }

        public void ForceStopAllMode()
        {
            // Lowers only the two flags IsAttackMode reads; running tweens and begin_drag_joystick
            // are left as they are.
            is_attack_mode = false;
            starting_mode = false;
        }

        /// <summary>The drive camera on a vehicle's body, or back to the character.</summary>
        public void SetCameraDriveMode(bool enable, Transform? target, bool flying)
        {
            // The follow camera is placed at the present view before it is enabled below, so that
            // the drive view starts from there without a jump.
            if (enable && cameraCharacterFollow != null && currentCam != null)
                cameraCharacterFollow.ForceCameraPosition(currentCam.transform.position, currentCam.transform.rotation);
            if (cameraDriveMode != null) cameraDriveMode.gameObject.SetActive(enable);
            if (cameraCharacterFollow != null) cameraCharacterFollow.enabled = enable;
            // With a null target the assigner keeps its follow and look-at targets and sets only
            // the offset, by the flying flag.
            cameraDriveMode?.SetDriveCameraTarget(target, flying);
            if (!enable && currentCam != null) currentCam.DOFieldOfView(36f, 0.5f).SetUpdate(true);
        }

        /// <summary>Shakes the attack view for 0.2 s; a shake already running is not restarted.</summary>
        public void ShakeCamera(float force)
        {
            if (cameraShakeTween.IsActive()) return;
            Log.Info("[CameraController] shake " + force);
            // A force of 5 gives a strength of 0.5, so each tween step picks a random offset at
            // most 0.5 units long.
            float strength = force / 10f;
            cameraShakeTween = Tweens.Float(0f, 1f, 0.2f, _ => camShakeOffset = Rand.insideUnitSphere * strength)
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    // Without the reset the last random offset would remain after the shake.
                    camShakeOffset = Vector3.Zero;
                    cameraShakeTween = default;
                })
                .SetTarget(this);
        }
    }
}
