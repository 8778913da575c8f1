/*
 * Runs the grappling hook from aiming to arrival. OnPreHookAction shows the gun, OnFireHook casts
 * a ray and records the hit in grapplingData, and OnStartHook hands that record to ropeAction,
 * which pulls the target or carries the player. The rope's events then call back: the start of
 * movement holds the character through forceStop, and arrival clears the record and gives back
 * gravity, the held item and control. OnCancelHook ends an attempt without a valid hit and also
 * runs when the player is killed.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Item;
using Vesk.NPC;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>At start: the rope's events, and its gun in the right hand.</summary>
        public void OnInitGrapplingAction()
        {
            if (ropeAction == null) return;
            // Removing each handler before adding it keeps a single subscription when this runs
            // more than once; otherwise one rope event would call the handler twice.
            ropeAction.MovementStarted -= OnGrapplingMovementStart;
            ropeAction.MovementStarted += OnGrapplingMovementStart;
            ropeAction.TargetPointReached -= OnGrapplingTargetPointReached;
            ropeAction.TargetPointReached += OnGrapplingTargetPointReached;
            var hand = equipment != null ? equipment.GetTransformAttach(Attach_slot.Hand_R) : null;
            if (hand != null) ropeAction.InitRopeAction(hand);
        }

        /// <summary>Aiming: the held item hides, the hook gun shows.</summary>
        public void OnPreHookAction()
        {
            SetHeldItemShown(false);
            ropeAction?.OnSetActiveHookGun(true);
            PlayAnimPreHook();
            is_hook_action = true;
        }

        /// <summary>Whether a hook action runs; true without a rope, so that no hook starts.</summary>
        public bool IsHookInAction() => ropeAction == null || ropeAction.InAction;

        /// <summary>Fires the hook along the camera's view; false (cancelled) on a miss or a hit too close.</summary>
        public bool OnFireHook()
        {
            if (ropeAction == null || ropeAction.InAction)
            {
                OnCancelHook();
                return false;
            }
            LoadComponentEquipment();
            if (m_Camera == null)
            {
                OnCancelHook();
                return false;
            }
            var cam = m_Camera.transform;
            var forward = Vector3.Normalize(cam.forward);
            // The ray runs four times the crosshair's reach, so a reach of 10 gives 40. It starts
            // at the camera, so hit.distance, compared with minDistance below, is measured from
            // there and not from the character.
            if (!Physics.Raycast(cam.position, forward, out var hit, crosshairMaxDistance * 4f, layerMaskRopeWire))
            {
                OnCancelHook();
                GameFirebase.SendClickFeature(Click_Feature.HOOK_IN_GAME);
                return false;
            }
            if (hit.distance <= ropeAction.minDistance)
            {
                OnCancelHook();
                return false;
            }
            // From here Move zeroes walking and turning, until OnGrapplingTargetPointReached lifts
            // the hold.
            forceStop = true;
            if (currentEquip != null)
            {
                SetHeldItemShown(false);
                currentEquip.SetIsUse(false);
            }
            ropeAction.OnSetActiveHookGun(true);
            // This direction starts at the character, while forwardDirection is the camera's; a
            // hit practically at the character's own position gives zero instead of NaN.
            var to = hit.point - transform.position;
            grapplingData = new GrapplingData
            {
                hasLedge = true,
                hookPosition = hit.point,
                forwardDirection = cam.forward,
                directionToHook = to.LengthSquared() > 1e-10f ? Vector3.Normalize(to) : Vector3.Zero,
                distance = hit.distance,
                target = hit.collider != null ? hit.collider.transform : null,
            };
            var hitObject = hit.collider != null ? hit.collider.gameObject : null;
            string layer = hitObject != null ? Layers.LayerToName(hitObject.layer) : "";
            // The layer decides who moves: a zombie, an NPC or an item is pulled in, while any
            // other hit, one without a collider included, carries the player.
            if (layer == LayerItem.LAYER_ZOMBIE || layer == LayerItem.LAYER_NPC || layer == LayerItem.LAYER_ITEM)
            {
                Log.Info("CheckFireRopeHit npc " + hitObject?.name);
                grapplingData.pullTarget = true;
                PlayAnimHook(true);
            }
            else
            {
                Log.Info("CheckFireRopeHit voxel " + hitObject?.name);
                grapplingData.pullTarget = false;
                PlayAnimHook(false);
            }
            return true;
        }

        /// <summary>The hook animation's event: the rope pulls the target or carries the player.</summary>
        public void OnStartHook()
        {
            // Without a recorded hit there is nothing to attach the rope to, so only the roll
            // plays.
            if (grapplingData == null)
            {
                PlayAnimRollToTravel();
                return;
            }
            LoadComponentEquipment();
            var hand = equipment?.GetTransformAttach(Attach_slot.Hand_R);
            if (ropeAction == null || hand == null) return;
            if (grapplingData.pullTarget)
            {
                var target = grapplingData.target;
                if (target != null)
                {
                    // Halted before the rope takes hold, so that the target's own walking or
                    // building does not work against the pull.
                    target.GetComponent<EntityMovementController>()?.StopMovement();
                    target.GetComponent<NPCController>()?.PauseBuildAction();
                }
                ropeAction.PullTargetHandler(grapplingData, hand, target);
            }
            else ropeAction.GrapplingAndSwingHandler(grapplingData, hand);
        }

        public void OnGrapplingMovementStart()
        {
            forceStop = true;
            // Gravity would drag the player down along the rope. In flight the setting is left
            // alone, both here and on arrival.
            if (!isFlying) SetGravity(false);
        }

        public void OnGrapplingTargetPointReached()
        {
            forceStop = false;
            // Dropped so that a later OnStartHook cannot reuse this hit; it plays the roll
            // instead.
            grapplingData = null;
            if (!isFlying) SetGravity(true);
            SetHeldItemShown(true);
            ropeAction?.OnSetActiveHookGun(false);
            is_hook_action = false;
        }

        public void OnCancelHook()
        {
            Log.Info("cancel hook");
            if (currentEquip != null)
            {
                SetHeldItemShown(true);
                currentEquip.SetIsUse(false);
            }
            ropeAction?.OnSetActiveHookGun(false);
            var anim = GetAnimatorModel;
            // is_hook_action is set by aiming, so a cancel with no hook under way, as
            // OnPlayerIsKilled may cause, plays no animation.
            if (anim != null && is_hook_action)
            {
                is_hook_action = false;
                anim.Play("CancelHook");
            }
        }

        private void SetHeldItemShown(bool shown)
        {
            if (currentEquip != null) currentEquip.gameObject.SetActive(shown);
        }

        public void PlayAnimHook(bool pull_target)
        {
            Log.Info("anim hook");
            GetAnimatorModel?.Play(pull_target ? "HookPull" : "Hook");
        }

        public void PlayAnimPreHook()
        {
            Log.Info("anim Prehook");
            GetAnimatorModel?.Play("Prehook");
        }

        public void PlayAnimRollToTravel()
        {
            Log.Info("anim roll");
            GetAnimatorModel?.Play("HookRoll");
        }

        public void PlayAnimSwingInAir()
        {
            Log.Info("anim Swing");
            GetAnimatorModel?.Play("SwingInAir");
        }
    }
}
