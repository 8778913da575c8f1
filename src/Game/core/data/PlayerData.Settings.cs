/*
 * Holds settings, the links to the runtime currency counters and the reward bonus, storing each
 * new setting before its event is raised.
 */
using Vesk.Data;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        public void OnChangeFieldOfView(float fov_percent)
        {
            field_view_percent = fov_percent;
            onFieldOfViewChange?.Invoke(fov_percent);
        }

        public void OnChangeQuality(int quality)
        {
            quality_setting = quality;
            onQualityChange?.Invoke();
        }

        public void SetRuntimePlayerCoin(RuntimeIntVariableSO? counter)
        {
            runtimePlayerCoin = counter;
            // Starts the counter at the saved balance; afterwards OnAddCoin keeps it in step.
            // Passing null detaches it.
            counter?.RestoreState(user_coin);
        }

        public void SetRuntimePlayerGem(RuntimeIntVariableSO? counter)
        {
            runtimePlayerGem = counter;
            counter?.RestoreState(user_gem);
        }

        public bool IsFirstTimeOpenApp() => firstTimeOpenApp == 0;

        public bool UnlockAllItem() => unlock_all_item == 1;

        /// <summary>The bonus multiplier, never below 1 when used.</summary>
        public float GetBonusReward()
        {
            // Corrects the stored field as well as the result, so a saved 0 becomes 1.
            if (bonus_percent_reward < 1f)
                bonus_percent_reward = 1f;
            return bonus_percent_reward;
        }

        public void OnUpdateBonusPercentReward(float percent)
        {
            // Bonuses add up rather than multiply: 1 plus 0.5 plus 0.5 gives 2. A negative percent
            // cannot take the result below 1.
            var bonus = GetBonusReward() + percent;
            bonus_percent_reward = bonus < 1f ? 1f : bonus;
        }

        public void OnResetBonusPercentReward() => bonus_percent_reward = 1f;
    }
}
