/*
 * Changes the coin and gem balances, first scaling by the bonus when asked, then copying the new
 * balance to the runtime counter if one is attached.
 */
namespace Vesk
{
    public sealed partial class PlayerData
    {
        /// <summary>Adds (or, negative, spends) coins; returns the new balance. Callers test <see cref="CanUseCurrency"/> first.</summary>
        public int OnAddCoin(int coinAdd, bool useBonus)
        {
            // Rounds down: with a bonus of 1.5, 5 coins give 7, while -5 gives -8.
            if (useBonus)
                coinAdd = (int)MathF.Floor(GetBonusReward() * coinAdd);
            user_coin += coinAdd;
            if (runtimePlayerCoin != null)
                runtimePlayerCoin.RuntimeValue = user_coin;
            return user_coin;
        }

        public int OnAddGem(int gemAdd, bool useBonus)
        {
            if (useBonus)
                gemAdd = (int)MathF.Floor(GetBonusReward() * gemAdd);
            user_gem += gemAdd;
            // The counter is optional; user_gem holds the balance that counts.
            if (runtimePlayerGem != null)
                runtimePlayerGem.RuntimeValue = user_gem;
            return user_gem;
        }

        public bool CanUseCurrency(bool useGem, int require) => (useGem ? user_gem : user_coin) >= require;
    }
}
