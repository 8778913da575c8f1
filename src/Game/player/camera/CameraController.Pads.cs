/*
 * Turns the hold, drag, release and tap events of the attack, hook, scope and vehicle gun pads
 * into character turns, camera moves and calls on the player. A hold raises begin_drag_joystick,
 * which the drag and release handlers test before doing anything. An aiming hold stops the
 * character and hands OnStartMoveToMode a follow-up, which waits timeRunPlayer in delayedTween
 * before the camera goes to the attack point. Releases kill the pending tweens first, then undo
 * the state. A tap is ended by a timer that calls OnForceJoystickAttackUp.
 */
using Engine;
using Engine.Tweening;
using Vesk.Item;

namespace Vesk.Controller.CameraHelper
{
    public sealed partial class CameraController
    {
        /// <summary>
        /// Invoke, CancelInvoke and IsInvoking look the method up by this string, so nameof keeps
        /// the timer working when the method is renamed.
        /// </summary>
        private const string ForcedRelease = nameof(OnForceJoystickAttackUp);

        private static void ClearSelection() => GameView.api?.OnClearSelectItem();

        private static void ShowCrosshair() => GameView.api?.SetCrosshairEnable(true);

        /// <summary>How long the character takes to turn to the camera's yaw from its present heading.</summary>
        public float TurnDuration(float cameraYaw, float playerYaw)
        {
            // The raw difference can be negative or exceed a full turn, so it is wrapped to 0..360
            // and then folded to the shorter way round. With camera yaw 10 and player yaw 350 the
            // difference is -340, wraps to 20 and stays 20; a difference of 270 folds to -90 and
            // counts as 90.
            float a = cameraYaw - playerYaw;
            a -= 360f * MathF.Floor(a / 360f);
            a = Mathx.Clamp(a, 0f, 360f);
            if (a > 180f) a -= 360f;
            a = MathF.Abs(a);
            // Turns below angleDifferenceLess have their own minimum time. With the default
            // fields, 1 degree gives 0.1 s and is raised to 0.25 s, while 20 degrees gives 2 s and
            // passes both minimums.
            float min = a < angleDifferenceLess ? angleDifferenceLess70TimeMin : timeMinRotate;
            return MathF.Max(min, a / speedRotate);
        }

        /// <summary>Turns the character toward the camera, then runs <paramref name="onAction"/>.</summary>
        private void OnStartMoveToMode(Action onAction)
        {
            Log.Info("[CameraController] turn toward the camera");
            var po = PlayerObject.instance;
            float camYaw = currentCam != null ? currentCam.transform.eulerAngles.Y : 0f;
            // Without a player object the heading falls back to the camera's, so the difference is
            // zero and the minimum time results.
            float playerYaw = po != null ? po.GetTransform().eulerAngles.Y : camYaw;
            // timeRunPlayer is read again later, when the follow-up starts its delayed step, so it
            // has to be set before the turn begins.
            timeRotate = timeRunPlayer = TurnDuration(camYaw, playerYaw);
            var player = ThirdPersonController.instance;
            // Movement stays blocked from here until the delayed step at the attack point, or a
            // release that ends the hold early, lowers forceStop again.
            if (player != null) player.forceStop = true;
            po?.OnJoystickAttackBeginDrag(timeRotate, onAction, true);
        }

        /// <summary>The attack pivot's parent takes the third-person camera object's heading.</summary>
        private void AlignAttackPivot()
        {
            // The rotation goes to the pivot's parent, one level above the pivot, so the pivot
            // keeps its own local rotation from the pad on top of this heading.
            var pivot = GetTargetRotateAttackMode;
            if (pivot != null && pivot.parent != null && objThirdPerson != null)
                pivot.parent.eulerAngles = objThirdPerson.transform.eulerAngles;
        }

        private void MoveCameraToAttackPoint()
        {
            // Position and rotation are copied once, not followed; the attack point's world pose
            // already includes the pivot's rotation because it hangs below the pivot.
            if (objThirdPerson == null || objThirdPersonItem == null) return;
            objThirdPerson.transform.SetPositionAndRotation(objThirdPersonItem.transform.position, objThirdPersonItem.transform.rotation);
        }

        private void ScheduleForcedRelease()
        {
            // Cancelling first keeps a single timer pending, counted from the latest call. An
            // ExplosiveCtr is let go after 0.01 s, other items stay in use for 1 s.
            CancelInvoke(ForcedRelease);
            var item = ThirdPersonController.instance?.currentEquip;
            Invoke(ForcedRelease, item is ExplosiveCtr ? 0.01f : 1f);
        }

        // ---- attack pad ------------------------------------------------------------------------

        private void OnAttackTap()
        {
            ClearSelection();
            // While a pad is held or an earlier tap's timer still runs, the tap clears the
            // selection and does nothing else, so quick taps cannot overlap one use of the item.
            if (begin_drag_joystick || IsInvoking(ForcedRelease)) return;
            SetCameraOnEquipMode();
            Log.Info("[CameraController] attack tap");
            var player = ThirdPersonController.instance;
            if (player == null) return;
            // A moving character uses the item at once without turning. A standing one first takes
            // 0.2 s to face the camera and uses the item in the callback.
            if (player.isMoving)
            {
                player.SetWeightLayerAttackAnimator(1f);
                player.SetUseEquipItem(true);
                ScheduleForcedRelease();
                return;
            }
            player.SetRotateForwardCamera(0.2f, null);
            PlayerObject.instance?.OnJoystickAttackBeginDrag(0.2f, () =>
            {
                AlignAttackPivot();
                // The instance is fetched again because the callback runs later than the tap, when
                // the player may have been replaced or be gone.
                ThirdPersonController.instance?.SetUseEquipItem(true);
                ScheduleForcedRelease();
            }, true);
        }

        /// <summary>Ends every pad's hold at once (a tap's timer, death, swimming).</summary>
        public void OnForceJoystickAttackUp()
        {
            Log.Info("[CameraController] forced release");
            // The pending step has to die before the state is reset; otherwise it could still move
            // the camera and start the item after the release.
            delayedTween.Kill();
            if (rotationTween.IsActive()) rotationTween.Kill();
            rotationTween = default;
            var player = ThirdPersonController.instance;
            if (player != null)
            {
                player.forceStop = false;
                PlayerObject.instance?.OnJoystickAttackUp();
                player.SetUseEquipItem(false);
                player.UpdateLook();
                player.OnCancelHook();
            }
            // The flags drop even without a player, so the next tap or hold is not refused. A pad
            // release that arrives afterwards finds begin_drag_joystick down and does nothing.
            is_attack_mode = starting_mode = begin_drag_joystick = false;
            // originFOV holds the value last set by OnChangeFieldOfView, so the view returns to
            // the player's setting.
            if (cameraThird != null) cameraThird.fieldOfView = originFOV;
        }

        private void OnAttackHold()
        {
            ClearSelection();
            // Raised before the player is looked up, because drag and release ignore their events
            // while it is down.
            begin_drag_joystick = true;
            // A timer left by an earlier tap would otherwise end this hold in the middle.
            CancelInvoke(ForcedRelease);
            var player = ThirdPersonController.instance;
            if (player == null) return;
            // Items that change the camera start only once the aim view is reached; the others are
            // used immediately, with no turn and no camera move.
            if (player.IsEquipItemChangeCamera())
            {
                ShowCrosshair();
                OnStartMoveToMode(() => EnterAimView("attack view", p => p.SetUseEquipItem(true)));
                return;
            }
            player.SetWeightLayerAttackAnimator(1f);
            player.SetUseEquipItem(true);
        }

        private void OnAttackDrag(Vector2 delta)
        {
            // Start binds this handler to the attack, scope and vehicle gun channels alike, so a
            // change here affects three pads.
            if (!begin_drag_joystick) return;
            if (gameObject.activeInHierarchy) CancelInvoke(ForcedRelease);
            PlayerObject.instance?.OnRotateCharacterToJoystick(delta);
        }

        private void OnAttackRelease()
        {
            // Guards against a release without a matching hold, for example after a forced release
            // has already cleaned up.
            if (!begin_drag_joystick) return;
            Log.Info("[CameraController] attack release");
            KillTurnTweens();
            var player = ThirdPersonController.instance;
            if (player != null)
            {
                player.forceStop = false;
                PlayerObject.instance?.OnJoystickAttackUp();
                player.SetUseEquipItem(false);
                player.UpdateLook();
            }
            is_attack_mode = starting_mode = begin_drag_joystick = false;
        }

        private void KillTurnTweens()
        {
            // Both stages of an aim are stopped here: the waiting step in delayedTween and the
            // pivot rotation in rotationTween. Clearing the handle to default leaves no reference
            // to a dead tween.
            delayedTween.Kill();
            if (rotationTween.IsActive()) rotationTween.Kill();
            rotationTween = default;
        }

        // ---- hook pad --------------------------------------------------------------------------

        private void OnRopeHold()
        {
            ClearSelection();
            var player = ThirdPersonController.instance;
            // Refused while another pad is held or a hook is still in action, before any state
            // changes.
            if (begin_drag_joystick || player == null || player.IsHookInAction()) return;
            begin_drag_joystick = true;
            ShowCrosshair();
            player.OnPreHookAction();
            OnStartMoveToMode(() =>
            {
                PlayerObject.instance?.SetRotateFollowTarget(false);
                ThirdPersonController.instance?.SetWeightLayerAttackAnimator(0f);
                // From here IsAttackMode reports true and the orbit leaves the camera alone,
                // although the camera is moved only when the delayed step runs.
                starting_mode = true;
                AlignAttackPivot();
                joystickAttackMode?.OnJoystickUpdated(Vector2.Zero);
                // Waits the same time TurnDuration gave for the turn, unaffected by time scale. It
                // is kept in delayedTween so that a release during the wait can stop it.
                delayedTween = Tweens.DelayedCall(timeRunPlayer, () =>
                {
                    MoveCameraToAttackPoint();
                    var p = ThirdPersonController.instance;
                    if (p != null) p.forceStop = false;
                }, ignoreTimeScale: true).SetTarget(this);
            });
        }

        private void OnRopeDrag(Vector2 delta)
        {
            if (begin_drag_joystick) PlayerObject.instance?.OnRotateCharacterToJoystick(delta);
        }

        private void OnRopeRelease()
        {
            if (!begin_drag_joystick) return;
            // Comes before the hook is fired, so the step that moves the camera cannot run after
            // the aim has ended.
            KillTurnTweens();
            var player = ThirdPersonController.instance;
            if (player != null)
            {
                player.SetWeightLayerAttackAnimator(0f);
                player.forceStop = false;
                PlayerObject.instance?.OnJoystickAttackUp();
                player.UpdateLook();
                // When OnFireHook returns false, the hook is cancelled half a second later. This
                // call is not stored in delayedTween, so KillTurnTweens does not stop it.
                if (!player.OnFireHook())
                    Tweens.DelayedCall(0.5f, () => ThirdPersonController.instance?.OnCancelHook(), ignoreTimeScale: true).SetTarget(this);
            }
            is_attack_mode = starting_mode = begin_drag_joystick = false;
        }

        // ---- scope pad -------------------------------------------------------------------------

        private void OnScopeHold()
        {
            ClearSelection();
            begin_drag_joystick = true;
            CancelInvoke(ForcedRelease);
            ShowCrosshair();
            var player = ThirdPersonController.instance;
            player?.OnPrepairShootScope();
            // The first-person follow is off during the aim; OnScopeRelease switches it back on
            // only if the rig is in first person.
            if (followTargetFirstCam != null) followTargetFirstCam.enabled = false;
            OnStartMoveToMode(() =>
            {
                EnterAimView("scope view", p => p.OnPrepairShootScope());
                // Set as soon as EnterAimView returns, before its delayed step has moved the
                // camera.
                is_scope_mode = true;
            });
        }

        /// <summary>
        /// Once the character faces the view: the pivot behind the shoulder, then after the run-in the
        /// camera at the attack point and <paramref name="atPoint"/> (start using the item, or the scope).
        /// </summary>
        private void EnterAimView(string view, Action<ThirdPersonController> atPoint)
        {
            Log.Info("[CameraController] " + view);
            PlayerObject.instance?.SetRotateFollowTarget(false);
            AlignAttackPivot();
            joystickAttackMode?.OnJoystickUpdated(Vector2.Zero);
            starting_mode = true;
            // The item or scope step runs only at the end of this wait and only if a player exists
            // then. Killing delayedTween earlier means atPoint is never called.
            delayedTween = Tweens.DelayedCall(timeRunPlayer, () =>
            {
                MoveCameraToAttackPoint();
                var p = ThirdPersonController.instance;
                if (p == null) return;
                p.forceStop = false;
                atPoint(p);
            }, ignoreTimeScale: true).SetTarget(this);
        }

        private void OnScopeRelease()
        {
            if (!begin_drag_joystick) return;
            Log.Info("[CameraController] scope release");
            KillTurnTweens();
            // begin_drag_joystick stays up until the shot runs this callback, so attack taps and
            // hook holds are refused until then, while starting_mode drops right away.
            ThirdPersonController.instance?.OnShootUseScope(() =>
            {
                is_attack_mode = begin_drag_joystick = is_scope_mode = false;
                if (followTargetFirstCam != null) followTargetFirstCam.enabled = controllerType == CameraControllerType.FirstPerson;
            });
            starting_mode = false;
        }

        // ---- vehicle gun pad --------------------------------------------------------------------

        private void OnVehicleGunHold()
        {
            begin_drag_joystick = true;
            CancelInvoke(ForcedRelease);
            ShowCrosshair();
            // The speed is saved only on the first press. With speed 2, a press sets 1000 and a
            // release 40; a second press 0.1 s later still finds _gunSpeedHeld up and keeps 2, not
            // 40.
            if (!_gunSpeedHeld) _speedModeBeforeGun = speed_mode;
            _gunSpeedHeld = _vehicleGunHolding = true;
            speed_mode = 1000f;
            if (objThirdPersonItem != null)
            {
                var lp = objThirdPersonItem.transform.localPosition;
                // Raises the attack point and moves it back for the vehicle view, keeping X; the
                // release sets Y and Z to 0 and -4.
                objThirdPersonItem.transform.localPosition = new Vector3(lp.X, 1f, -10f);
            }
            Log.Info("[CameraController] vehicle gun");
            var pivot = GetTargetRotateAttackMode;
            if (objThirdPersonItem == null || objThirdPerson == null || pivot == null) return;
            // Firing starts after two stages, a 0.2 s pivot turn and a 0.1 s wait, each stored in
            // its own field so a release can stop whichever is running.
            rotationTween = pivot.DORotate(objThirdPerson.transform.eulerAngles, 0.2f).SetEase(Ease.OutSine)
                .OnComplete(() =>
                {
                    starting_mode = true;
                    delayedTween = Tweens.DelayedCall(0.1f, () =>
                    {
                        joystickVehicleAtkMode?.OnJoystickUpdated(Vector2.Zero);
                        ThirdPersonController.instance?.OnVehicleAttack();
                    }, ignoreTimeScale: true).SetTarget(this);
                });
        }

        private void OnVehicleGunRelease()
        {
            if (!begin_drag_joystick) return;
            Log.Info("[CameraController] vehicle gun release");
            KillTurnTweens();
            ThirdPersonController.instance?.OnVehicleStopAttack();
            _vehicleGunHolding = false;
            speed_mode = 40f;
            if (objThirdPersonItem != null)
            {
                var lp = objThirdPersonItem.transform.localPosition;
                objThirdPersonItem.transform.localPosition = new Vector3(lp.X, 0f, -4f);
            }
            is_attack_mode = starting_mode = begin_drag_joystick = false;
            // The fast return is only for the way back; kept at 40, every later attack camera snapped.
            Tweens.DelayedCall(0.2f, () =>
            {
                is_attack_mode = starting_mode = false;
                // A new press within the 0.2 s raises _vehicleGunHolding again, and the speed is
                // then left for that press's own release to restore.
                if (_gunSpeedHeld && !_vehicleGunHolding)
                {
                    speed_mode = _speedModeBeforeGun;
                    _gunSpeedHeld = false;
                }
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>
        /// Meaningful only while _gunSpeedHeld is up.
        /// </summary>
        private float _speedModeBeforeGun;
        /// <summary>
        /// _gunSpeedHeld lasts from the first press until the saved speed is back;
        /// _vehicleGunHolding already drops at the release. The gap between them is the return
        /// time.
        /// </summary>
        private bool _gunSpeedHeld, _vehicleGunHolding;
    }
}
