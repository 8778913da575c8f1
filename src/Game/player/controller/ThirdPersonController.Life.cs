using Engine;
using Engine.Tweening;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk
{
    public sealed partial class ThirdPersonController
    {
        /// <summary>The damage handler of the player's receiver; nothing reaches the player in a vehicle or once dead.</summary>
        public void TakeDamage(InforDamageRecieve info)
        {
            if (is_drive || !is_alive || IsStrayTownspersonHit(info.objectSender)) return;
            player.DamageToPlayer(info.damage);
            if (info.forceShakeCam > 0f) CameraController.api?.ShakeCamera(info.forceShakeCam);
        }

        /// <summary>A driving player takes no damage, harmful blocks under the vehicle included.</summary>
        public override void CheckDamage(Voxels.VoxelDefinition? voxelType)
        {
            if (is_drive) return;
            base.CheckDamage(voxelType);
        }

        /// <summary>
        /// A townsperson's weapon hurts the player only in a fight with the player. In auto battle
        /// they fight each other around the player, and their spread shots and blasts killed a
        /// player who had touched nothing.
        /// </summary>
        public bool IsStrayTownspersonHit(GameObject? sender)
        {
            if (sender == null) return false;
            var npc = sender.GetComponentInParent<NPC.NPCController>();
            if (npc == null) return false;
            var target = npc.attackTarget;
            if (target == null) return true;
            var reg = NPC.EntityManager.Get;
            return target != transform && !(reg != null && target == reg.playerTransform);
        }

        /// <summary>The player object reported the player killed (through the world session).</summary>
        public void OnPlayerIsKilled()
        {
            if (!is_alive) return;
            is_alive = false;
            SetUnride();
            OnCancelHook();
            PlayAnimDieByHit();
            GameAudio.PlayerKilledSound();
            isUseEquip = false;
            if (currentEquip != null) currentEquip.SetIsUse(false);
            SetAnimPlayerStopActionAttack();
            CameraController.api?.OnForceJoystickAttackUp();
            SetWeightLayerAttackAnimator(0f);
            Tweens.DelayedCall(3f, () =>
            {
                if (is_alive)
                {
                    PlayAnimIdle();
                    PlayerObject.instance?.OnRespawnCharacter();
                }
                else PopupView.ShowPopupPlayerDead();
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>The death popup's choice: back alive 2 s later (true), or home (false).</summary>
        public void OnRespawnCharacter(bool respawn)
        {
            if (needRandomPos) OnRandomPositonWhenRespawn();
            if (!respawn) return;
            SetWeightLayerAttackAnimator(0f);
            PlayAnimIdle();
            Tweens.DelayedCall(2f, () =>
            {
                is_alive = true;
                PlayerObject.instance?.OnRespawnCharacter();
                var data = GameData.api;
                if (data != null && data.dataDefaultSO != null)
                    PlayerData.player_data?.UpdateUserHp(data.dataDefaultSO.player.maxHp);
                if (currentEquip != null) CameraController.api?.SetCameraOnEquipMode();
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>After a fall-limit death: a new place far off in an endless world, the origin in a fixed one.</summary>
        public void OnRandomPositonWhenRespawn()
        {
            if (env == null) return;
            needRandomPos = false;
            Vector3 target;
            if (env.world != null && !env.world.infinite) target = Vector3.Zero;
            else
            {
                var p = transform.position;
                target = new Vector3(p.X + Rand.Range(150, 250), Rand.Range(30, 35), p.Z + Rand.Range(150, 250));
            }
            gameObject.SetActive(false);
            isFlying = true;
            transform.position = target;
            gameObject.SetActive(true);
            transform.position = target;
            if (rb != null) rb.velocity = Vector3.Zero;
            // The ground there may not be generated yet: hold the character until it is drawn.
            WaitForCurrentChunk();
            Tweens.DelayedCall(0.2f, () => isFlying = false, ignoreTimeScale: true).SetTarget(this);
        }

        public void OnCheckRespawnWhenDead()
        {
            PlayAnimIdle();
            PlayerObject.instance?.OnRespawnCharacter();
        }

        public void OnHealReward() => is_alive = true;

        public void PlayAnimIdle() => GetAnimatorModel?.SetBool(AnimationName.ANIM_DEAD, false);

        public void PlayAnimDieByHit() => GetAnimatorModel?.SetBool(AnimationName.ANIM_DEAD, true);

        public void PlayAnimDieByDrop() => GetAnimatorModel?.Play(AnimationName.ANIM_DEAD);
    }
}
