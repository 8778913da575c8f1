using Engine;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>What a loot dropper carries; handed over when the player walks into it.</summary>
    public abstract class DataDropKill
    {
        public HandleKillObject.TypeDrop type;

        public abstract void PickUp();

        /// <summary>Whether the drop may be handed over without a rewarded ad.</summary>
        public abstract bool IsUnlockReward();
    }

    /// <summary>A pile of coins: added to the record without the bonus multiplier.</summary>
    public sealed class DataDropTypeGold : DataDropKill
    {
        public int gold;
        public AudioClip? audio;

        public DataDropTypeGold(int gold, AudioClip? audio)
        {
            type = HandleKillObject.TypeDrop.Gold;
            this.gold = gold;
            this.audio = audio;
        }

        public override bool IsUnlockReward() => true;

        public override void PickUp()
        {
            var player = PlayerSide.Anchor();
            if (player != null)
                VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.ClaimGold, player.position, player.forward);
            GameAudio.SFX("ClaimGold", audio, 0.8f, false);
            PlayerData.player_data?.OnAddCoin(gold, false);
        }
    }
}

namespace Vesk.Item
{
    /// <summary>A health pack: healed at once, with the Heal effect under the player.</summary>
    public sealed class DataDropTypeHP : DataDropKill
    {
        public int hp;
        public AudioClip? audio;

        public DataDropTypeHP(int hp, AudioClip? audio)
        {
            type = Controller.HandleKillObject.TypeDrop.HP;
            this.hp = hp;
            this.audio = audio;
        }

        public override bool IsUnlockReward() => true;

        public override void PickUp()
        {
            var controller = PlayerSide.ControllerObject();
            if (controller != null)
                Controller.VfxControl.api?.SpawnVfx(Controller.VfxControl.TypeEffect.Heal, controller.transform);
            GameAudio.SFX("Heal", audio, 1f, false);
            PlayerSide.Heal(hp);
        }
    }

    /// <summary>A catalogue item: unlocked for the run and put into the player's hands (or ridden).</summary>
    public sealed class DataDropTypeItem : DataDropKill
    {
        public ItemCtr? itemCtr;

        public DataDropTypeItem(ItemCtr? itemCtr)
        {
            type = Controller.HandleKillObject.TypeDrop.Item;
            this.itemCtr = itemCtr;
        }

        public override bool IsUnlockReward() =>
            itemCtr != null && itemCtr.data != null && Controller.GameSave.api != null && Controller.GameSave.api.CheckUnlockRewardItem(itemCtr.data.id);

        public override void PickUp()
        {
            var item = itemCtr;
            if (item == null)
                return;
            Log.Info("item " + item.name);
            // The player's from now on: it no longer goes back to the drops' pool.
            Template.Detach(item.gameObject);
            var hud = Controller.GameView.api;
            if (hud != null && hud.groupAttackMode != null)
                hud.groupAttackMode.SetActive(false);
            PlayerSide.ReleaseHeldAndDismount();
            Controller.GameInputView.api?.ShowButtonAttack(false);
            if (item.data != null)
                Controller.GameSave.api?.SetUnlockRewardItem(item.data.id);
            switch (item.Category)
            {
                case TypeItem.Vehicle:
                    break;
                case TypeItem.Animal:
                    hud?.RideItem(item);
                    break;
                default:
                    hud?.EquipItem(item);
                    break;
            }
        }
    }
}
