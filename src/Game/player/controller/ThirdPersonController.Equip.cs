/*
 * Puts items into the character's hands, releases them, and runs their use and scope animations.
 * currentEquip holds the item and its Category selects the pose and attack handling; isUseEquip
 * tells whether it is in use. The attack pad calls SetUseEquipItem with true and then false: guns
 * and melee items attack in between, while an explosive is aimed and thrown on release. Scoped
 * guns go through OnPrepairShootScope and then OnShootUseScope, which closes the scope after a
 * delay.
 */
using Engine;
using Engine.Tweening;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>
        /// These names are passed to the animator as strings, StateDrive both as a state and as a
        /// bool parameter, so they must match the animator's own names.
        /// </summary>
        public const string StateIdleGun = "idle_gun", StateIdleBomb = "idle_bomb", StateIdleStabbing = "idle_stabbing";
        public const string StateRide = "Ride", StateDrive = "Drive";

        /// <summary>Takes a catalogue item into the character's hands (the current one is released first).</summary>
        public void OnEquipItem(ItemCtr? item)
        {
            // A null item is ignored and does not empty the hands; OnUnequipItem does that.
            if (item == null) return;
            LoadComponentEquipment();
            if (equipment == null) return;
            // The old item is released directly and not through OnUnequipItem, so a swap does not
            // take the camera out of equip mode in between.
            equipment.UnequipItem(currentEquip);
            equipment.EquipItem(item);
            // Must be set before the pose and the scope button are updated, since both read
            // currentEquip.
            currentEquip = item;
            Log.Info("equip " + item.name);
            item.EquipItem(gameObject, equipment);
            SetStateAnimEquip();
            if (item.Category == TypeItem.Stabbing) SetWeightLayerAttackAnimator(0f);
            CameraController.api?.SetCameraOnEquipMode();
            if (GameView.api != null) GameView.api.SetIconCrosshair(item.data?.iconCrosshair);
            SetShowButtonAimMode(true);
            if (line != null) line.EndDraw();
        }

        /// <summary>Releases the held item into the world.</summary>
        public void OnUnequipItem()
        {
            if (currentEquip == null) return;
            LoadComponentEquipment();
            Log.Info("unequip " + currentEquip.name);
            equipment?.UnequipItem(currentEquip);
            CameraController.api?.SetCameraOffEquipMode();
            // Cleared only after the equipment has released the item, which needs the reference.
            currentEquip = null;
            PlayerObject.instance?.SetRotateFollowTarget(true);
            SetShowButtonAimMode(false);
            SetWeightLayerAttackAnimator(0f);
            if (line != null) line.EndDraw();
        }

        /// <summary>An item is held and it is not a melee item (the camera moves to its attack view first).</summary>
        public bool IsEquipItemChangeCamera() => currentEquip != null && currentEquip.Category != TypeItem.Stabbing;

        /// <summary>
        /// Narrower than IsEquipItemChangeCamera: a gun is true there and false here, and empty
        /// hands are false in both.
        /// </summary>
        public bool IsEquipItemChangeBoom() => currentEquip != null && currentEquip.Category == TypeItem.Explosive;

        /// <summary>The idle pose of the held item's category.</summary>
        private void SetStateAnimEquip()
        {
            var anim = GetAnimatorModel;
            if (currentEquip == null || anim == null) return;
            switch (currentEquip.Category)
            {
                case TypeItem.Gun: anim.Play(StateIdleGun); break;
                case TypeItem.Explosive: anim.Play(StateIdleBomb); break;
                case TypeItem.Stabbing: anim.Play(MeleeState(currentEquip)); break;
            }
        }

        /// <summary>
        /// An item's own nameAnim wins; a null or empty one falls back to the common stabbing idle.
        /// </summary>
        private static string MeleeState(ItemCtr item) => string.IsNullOrEmpty(item.nameAnim) ? StateIdleStabbing : item.nameAnim!;

        /// <summary>The HUD's scope button shows only for a gun with a scope.</summary>
        private void SetShowButtonAimMode(bool enable)
        {
            var hud = GameInputView.api;
            if (hud == null) return;
            // Enabling is only a request: a knife or a gun without a scope keeps the button hidden
            // even when true is passed.
            hud.SetEnableButtonScopeMode(currentEquip is GunCtr { scope_avaiable: true } && enable);
        }

        /// <summary>Starts or stops using the held item (the attack pad).</summary>
        public void SetUseEquipItem(bool isUse)
        {
            if (!is_alive || currentEquip == null) return;
            isUseEquip = isUse;
            if (isUse)
            {
                // A DelayResetWeight still pending from an earlier use must not run in the middle
                // of this one.
                CancelInvoke(nameof(DelayResetWeight));
                SetAnimPlayerActionAttack();
                PlayerObject.instance?.UnSelectItem();
            }
            else SetAnimPlayerStopActionAttack();
            currentEquip.SetIsUse(isUse);
        }

        private void SetAnimPlayerActionAttack()
        {
            var anim = GetAnimatorModel;
            if (currentEquip == null || anim == null) return;
            switch (currentEquip.Category)
            {
                case TypeItem.Gun:
                    anim.Play(StateIdleGun);
                    anim.SetBool(AnimationName.ANIM_ATTACKING, true);
                    if (currentEquip is GunCtr gun) gun.SetAnim(anim);
                    break;
                case TypeItem.Explosive:
                    anim.Play(StateIdleBomb);
                    // Holding an explosive only draws the throw line; the attacking flag is left
                    // for the release, which starts the throw.
                    if (currentEquip is ExplosiveCtr { showLineThrow: true } explosive && line != null) line.StartDraw(explosive);
                    break;
                case TypeItem.Stabbing:
                    anim.Play(MeleeState(currentEquip));
                    anim.SetBool(AnimationName.ANIM_ATTACKING, true);
                    // A speedAttack of 2 plays at 3; a stabbing item that is not a MeleeCtr plays
                    // at 1.5.
                    anim.SetFloat("AttackSpeed", currentEquip is MeleeCtr melee ? melee.speedAttack * 1.5f : 1.5f);
                    break;
            }
        }

        private void SetAnimPlayerStopActionAttack()
        {
            var anim = GetAnimatorModel;
            if (anim == null) return;
            if (currentEquip != null && line != null) line.EndDraw();
            if (currentEquip != null && currentEquip.Category == TypeItem.Explosive)
            {
                // The throw animation plays on; its event throws and then clears "Attacking".
                if (!is_alive) return;
                Log.Info("bomb anim throw " + currentEquip.name);
                anim.SetBool(AnimationName.ANIM_ATTACKING, true);
                return;
            }
            // Explosives have returned above, so their attack layer keeps its weight for the throw
            // animation.
            SetWeightLayerAttackAnimator(0f);
            anim.SetBool(AnimationName.ANIM_ATTACKING, false);
        }

        /// <summary>The throw animation's event: the attack is over.</summary>
        public void SetStopAttacking() => GetAnimatorModel?.SetBool(AnimationName.ANIM_ATTACKING, false);

        /// <summary>Turns the character at once to the camera's yaw.</summary>
        public void SetRotateForwardCamera(float timeTween, Action? callback)
        {
            var cam = CameraController.api?.currentCam ?? m_Camera;
            if (cam == null) return;
            // Only the yaw is taken, so looking up or down does not tilt the character.
            transform.rotation = Quat.Euler(0f, cam.transform.eulerAngles.Y, 0f);
        }

        // ---- scope ------------------------------------------------------------------------------

        public void OnPrepairShootScope()
        {
            if (currentEquip is not GunCtr gun) return;
            SetWeightLayerAttackAnimator(1f);
            GetAnimatorModel?.Play(StateIdleGun);
            gun.SetZoom(true);
            isUseEquip = true;
            Log.Info("OnPrepairShootScope");
            GameFirebase.SendClickFeature(Click_Feature.SCOPE_IN_GAME);
        }

        /// <summary>One scoped shot; the character stands still for 0.5 s of real time, then the scope closes.</summary>
        public void OnShootUseScope(Action? onShoot)
        {
            if (currentEquip is not GunCtr gun) return;
            isUseEquip = false;
            // Holds the character still until the delayed step below clears it.
            forceStop = true;
            var anim = GetAnimatorModel;
            anim?.SetBool(AnimationName.ANIM_ATTACKING, true);
            if (anim != null) gun.SetAnim(anim);
            gun.OnceShoot();
            // The delay runs in real time, so slowed or paused game time does not keep the scope
            // open. The gun is captured here, so the zoom closes on the gun that fired even if
            // another item is held by then.
            Tweens.DelayedCall(0.5f, () =>
            {
                forceStop = false;
                isUseEquip = false;
                PlayerObject.instance?.OnJoystickAttackUp();
                GetAnimatorModel?.SetBool(AnimationName.ANIM_ATTACKING, false);
                UpdateLook();
                // The gun may have been destroyed during the half second.
                if (gun) gun.SetZoom(false);
                // The caller is told last, when movement, attack flag and zoom are already reset.
                onShoot?.Invoke();
            }, ignoreTimeScale: true).SetTarget(this);
        }

        public void CancelScopeZoom()
        {
            if (currentEquip is GunCtr gun) gun.SetZoom(false);
        }

        public void PlayAnimDance() => GetAnimatorModel?.Play(AnimationName.ANIM_DANCE);

        public void PlayAnimCheer() => GetAnimatorModel?.Play(AnimationName.ANIM_CHEER);
    }
}
