using System.Collections;
using Engine;
using PGKit.Ads.Main;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.NPC;
using Vesk.Utils;

namespace Vesk.Creative
{
    public sealed partial class CreativeModeController
    {
        /// <summary>The first world-loaded event: full health, the loading screen hurried, origin shifts, spawning, then the first ads.</summary>
        public void OnWorldLoaded()
        {
            if (worldLoadDone)
                return;
            worldLoadDone = true;
            Log.Info("OnWorldLoaded");
            var record = PlayerData.player_data;
            var defaults = GameData.api?.dataDefaultSO;
            if (record != null && defaults?.player != null)
                record.UpdateUserHp(defaults.player.maxHp);
            SceneController.api?.OnForceHideLoadingScene();
            var tier = QualityTier();
            OriginShiftManager.Init(env);
            HandleKillObject.Instance?.WarmAhead(OriginShiftManager.DynamicRoot);
            VfxControl.api?.WarmAhead(OriginShiftManager.DynamicRoot);
            Engine.Tweening.Tweens.Prepare();
            // Doors, blasts and other kinds never built ahead: their first contact mid-fight reflects
            // nothing. Once the world is in hand, so the load's own frames are not slowed.
            Physics.LearnContactReceivers(5000);
            bool finite = env?.world != null && !env.world.infinite;
            EntityManager.SetCustomCenter(finite, Vector3.Zero);
            EntityManager.InitSpawn(GameUtils.PercentNPCByQuantity(tier));
            GameFirebase.SendEventGame("map_load_done");
            StartRoutine(WaitInterOpenAd());
        }

        /// <summary>The record's quality setting, or the device tier when it is 0 (the device default).</summary>
        public static QualityDevice QualityTier()
        {
            int setting = PlayerData.player_data?.quality_setting ?? 0;
            if (setting != 0)
                return (QualityDevice)setting;
            return GameOptimize.api != null ? GameOptimize.api.GetQuality : QualityDevice.None;
        }

        /// <summary>Once the boot has finished: banners allowed, the banner shown, and 5 s later a full-screen ad.</summary>
        private IEnumerator WaitInterOpenAd()
        {
            while (GameData.api == null || !GameData.api.loadingSceneDone)
                yield return WaitSeconds.For(1f);
            GameData.api.canShowBanner = true;
            PelgrinAdsManager.Instance?.ShowBanner(AD_TYPE.BANNER_NATIVE);
            yield return WaitSeconds.For(5f);
            PelgrinAdsManager.Instance?.ShowAd(AD_TYPE.OPEN_AD_NATIVE, null);
            openingAdAsked = true;
        }

        /// <summary>The world's opening full-screen ad has been asked for (shown now, or never when none was ready).</summary>
        public bool openingAdAsked;
    }
}
