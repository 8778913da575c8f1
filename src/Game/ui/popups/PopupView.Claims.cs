namespace Vesk.UI
{
    public partial class PopupView
    {
        /// <summary>The claim popup with a calendar day's rewards (day number 1 to 14), in front.</summary>
        public static void ShowPopupClaimDaily(int index)
        {
            if (EnsureClaim() is not { } claim)
                return;
            claim.SetupDailyReward(index);
            claim.transform.SetAsLastSibling();
            claim.Show(false);
        }

        /// <summary>The claim popup with a bonus milestone's rewards; <paramref name="refreshBar"/> runs after the claim.</summary>
        public static void ShowPopupClaimMilestone(int requiredQuests, Action? refreshBar)
        {
            if (EnsureClaim() is not { } claim)
                return;
            claim.SetupMilestone(requiredQuests, refreshBar);
            claim.transform.SetAsLastSibling();
            claim.Show(false);
        }

        /// <summary>The claim popup with a bonus milestone's rewards; the bar is refreshed after the claim.</summary>
        public static void ShowPopupClaim(Vesk.UI.Quest.BonusMilestone milestone, Vesk.UI.Quest.SetDataQuestBonus? bar)
        {
            if (EnsureClaim() is not { } claim)
                return;
            claim.SetupRewardData(milestone, bar);
            claim.transform.SetAsLastSibling();
            claim.Show(false);
        }

        private static ClaimPopup? EnsureClaim()
        {
            var view = api;
            if (view == null)
                return null;
            return view.Ensure(ref view.popupClaim, PopupTemplates.Claim) as ClaimPopup;
        }
    }
}
