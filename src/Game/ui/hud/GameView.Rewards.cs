using Engine.Tweening;
using Engine.UI;
using Pg58.Ads;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Controller
{
    /// <summary>The buttons that pay for a rewarded ad: free gems once a run, and the full heal.</summary>
    public partial class GameView
    {
        /// <summary>Gems granted by the free-gems button when the global data names none.</summary>
        public const int DefaultFreeGems = 5;

        private void SetUpRewardButtons()
        {
            if (btnAddDiamondAds == null)
                return;
            btnAddDiamondAds.onClick.AddListener(ClickButtonDiamondAds);
            btnAddDiamondAds.gameObject.SetActive(GameSave.api != null && GameSave.api.showButtonAdsDiamond);
            var label = btnAddDiamondAds.GetComponentInChildren<Text>(true);
            if (label != null)
                label.text = FreeGems + " FREE";
        }

        /// <summary>The gems the free-gems button shows and grants.</summary>
        public static int FreeGems => GameData.api?.numberDiamondAds ?? DefaultFreeGems;

        /// <summary>Seconds of real time between a granted heal and its effect.</summary>
        public const float HealDelay = 0.1f;

        /// <summary>A full heal for a rewarded ad, even at full life.</summary>
        public void ClickHealButton()
        {
            var pacing = ActionAdsManager.Instance;
            if (pacing == null)
                return;
            pacing.ShowRewardItemAd(success =>
            {
                if (success)
                    Tweens.DelayedCall(HealDelay, HealNow);
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "heal_full" });
            });
        }

        private void HealNow()
        {
            var player = ThirdPersonController.instance;
            var body = env != null ? env.playerGameObject : Voxels.VoxelEnvironment.instance?.playerGameObject;
            if (body != null)
                VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.Heal, body.transform);
            var audio = GameAudio.instance;
            GameAudio.SFX("Heal", audio != null ? audio.audioHeal : null, 1f, false);
            player?.OnHealReward();
            HealPlayerObject();
        }

        /// <summary>The player object takes the default maximum life and respawns in place.</summary>
        private static void HealPlayerObject()
        {
            var body = PlayerObject.instance;
            if (body == null)
                return;
            body.OnUpdateHpCharacter(UserInfoBox.MaxHp);
            body.OnRespawnCharacter();
        }

        public void ClickButtonDiamondAds()
        {
            var pacing = ActionAdsManager.Instance;
            if (pacing == null)
                return;
            pacing.ShowRewardItemAd(success =>
            {
                if (success)
                {
                    PlayerData.player_data?.OnAddGem(FreeGems, false);
                    if (GameSave.api != null)
                        GameSave.api.showButtonAdsDiamond = false;
                    if (btnAddDiamondAds != null)
                        btnAddDiamondAds.gameObject.SetActive(false);
                }
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { Click_Item.ITEM_ID, "claim_gem_ingame" });
            });
        }
    }
}
