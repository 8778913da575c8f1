/*
 * Answers the events the session subscribes to in Start: the player's damage and death, the
 * forced-ad popup, the end of the tutorial and a changed quality setting. Damage leaves the amount
 * as it came and stores the remaining life in the record; death is passed on to the current
 * character controller.
 */
using Engine;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.NPC;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Creative
{
    public sealed partial class CreativeModeController
    {
        private void OnPlayerGetDamage(ref int damage, int remainingLifePoints)
        {
            Log.Info("Player gets " + damage + " damage points (" + remainingLifePoints + " life points left)");
            PlayerData.player_data?.UpdateUserHp(remainingLifePoints);
        }

        private void OnPlayerIsKilled()
        {
            Log.Info("Player is dead!");
            IGameCharacterController.Current?.OnPlayerIsKilled();
        }

        private void OnShowForceAd() => PopupView.ShowPopupForceAds();

        private void OnCompleteTutorial() => GameInputView.api?.ToggleRun(true);

        /// <summary>The quality setting changed: only after a low-memory notice does it reach the open world (the low preset).</summary>
        public void OnQualityChange()
        {
            var optimize = GameOptimize.api;
            var record = PlayerData.player_data;
            var e = env;
            if (e == null || optimize == null || !optimize.is_low_memory || record == null)
                return;
            // Must be written before OnSetQualityChange, which picks its preset by reading this
            // setting back from the record.
            record.quality_setting = (int)QualityDevice.Low;
            VoxelEnvironmentHooks.OnSetQualityChange(e);
            EntityManager.Get?.SetSpawnNumber(GameUtils.PercentNPCByQuantity(QualityDevice.Low));
        }
    }
}
