using System.Globalization;
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.UI.Quest;

namespace Vesk.UI
{
    /// <summary>
    /// The claim popup: the rewards of a calendar day or a bonus milestone, a claim button and, for
    /// days that pay coins or gems, a second button that doubles them for a rewarded ad.
    /// One per scene, made on first use and reused.
    /// </summary>
    public partial class ClaimPopup : UIPopup
    {
        public static readonly Vector2 GroupWithAdPosition = new(0f, -25f);
        public static readonly Vector2 ClaimAlonePosition = new(0f, -280f);
        public static readonly Vector2 GroupAlonePosition = new(0f, 0f);
        /// <summary>The claim button's place beside the ad button.</summary>
        public static readonly Vector2 ClaimBesideAdPosition = new(-180f, -280f);

        public RectTransform? groupUi;
        public Image? rewardIcon;
        public Button? btnClaim;
        public Button? btnClaimAds;
        /// <summary>Raised after a milestone claim when set.</summary>
        public Action? onClickClaim;
        public List<QuestReward> currentRewards = new();
        public Template? rewardLineTemplate;
        public Transform? rewardsContainer;
        public List<SetUiRewardClaim> spawnedRewardItems = new();

        public BonusMilestone? currentMilestone;
        public SetDataQuestBonus? bonusQuestData;
        /// <summary>Required count of the milestone being claimed (0: a calendar day).</summary>
        public int currentMilestoneRequired;
        private Action? _refreshBar;

        public void AddButtonClaimListener(Action? action) => Bind(btnClaim, action);

        public void AddButtonClaimAdsListener(Action? action) => Bind(btnClaimAds, action);

        private void Bind(Button? button, Action? action)
        {
            if (button == null)
                return;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() =>
            {
                action?.Invoke();
                Hide(false);
            });
        }

        /// <summary>No ad offer: the ad button is hidden and forgets the last day's action (it may be gone).</summary>
        public void ClearAdButton()
        {
            if (btnClaimAds == null)
                return;
            btnClaimAds.onClick.RemoveAllListeners();
            btnClaimAds.gameObject.SetActive(false);
            Place(btnClaim, ClaimAlonePosition);
            Place(groupUi, GroupAlonePosition);
        }

        /// <summary>A calendar day's rewards; the ad button shows when the day's last reward is coins or gems.</summary>
        public void SetupDailyReward(int index)
        {
            currentMilestoneRequired = 0;
            currentMilestone = null;
            bonusQuestData = null;
            _refreshBar = null;
            if (PlayerData.player_data == null)
                return;
            var rewards = QuestManager.Instance?.dailyLoginQuestGroup?.GetDailyLoginReward(index) ?? new List<QuestReward>();
            foreach (var reward in rewards)
            {
                if (RewardPictures.IsCurrency(reward))
                {
                    btnClaimAds?.gameObject.SetActive(true);
                    Place(btnClaim, ClaimBesideAdPosition);
                    Place(groupUi, GroupWithAdPosition);
                }
                else
                {
                    btnClaimAds?.gameObject.SetActive(false);
                    Place(btnClaim, ClaimAlonePosition);
                    Place(groupUi, GroupAlonePosition);
                }
            }
            UpdateRewardUI(rewards);
        }

        /// <summary>
        /// A bonus milestone's rewards (the bonus group's list at required count − 1): the claim pays
        /// them once, marks the milestone claimed and refreshes the bar.
        /// </summary>
        public void SetupRewardData(BonusMilestone milestone, SetDataQuestBonus? bar)
        {
            SetupMilestone(milestone.requiredQuests, bar == null ? null : () => bar.SetData(PlayerData.player_data?.processBonusQuest ?? 0));
            currentMilestone = milestone;
            bonusQuestData = bar;
        }

        public void SetupMilestone(int requiredQuests, Action? refreshBar)
        {
            currentMilestone = null;
            bonusQuestData = null;
            if (PlayerData.player_data == null)
                return;
            btnClaim?.onClick.RemoveAllListeners();
            btnClaim?.onClick.AddListener(OnClickClaimButton);
            ClearAdButton();
            currentMilestoneRequired = requiredQuests;
            _refreshBar = refreshBar;
            var rewards = QuestManager.Instance?.bonusQuestGroup?.GetRewardsForMilestone(requiredQuests - 1) ?? new List<QuestReward>();
            UpdateRewardUI(rewards);
        }

        public void UpdateRewardUI(List<QuestReward> rewards)
        {
            ClearRewardItems();
            currentRewards = rewards;
            if (rewardLineTemplate == null || rewardsContainer == null)
                return;
            foreach (var reward in rewards)
            {
                var made = Instantiate(rewardLineTemplate, rewardsContainer, false);
                var line = made.GetComponent<SetUiRewardClaim>();
                if (line == null)
                    continue;
                line.SetData(RewardPictures.Of(reward), reward.GetRandomAmount().ToString(CultureInfo.InvariantCulture), reward.type);
                spawnedRewardItems.Add(line);
            }
        }

        public void ClearRewardItems()
        {
            foreach (var line in spawnedRewardItems)
                if (line != null)
                    Destroy(line.gameObject);
            spawnedRewardItems.Clear();
        }

        /// <summary>The milestone claim: pays each reward once, remembers the milestone, saves, refreshes the bar.</summary>
        public void OnClickClaimButton()
        {
            var player = PlayerData.player_data;
            if (player == null || currentMilestoneRequired <= 0 || player.IsBonusMilestoneClaimed(currentMilestoneRequired))
            {
                Hide(false);
                return;
            }
            var manager = QuestManager.Instance;
            if (manager != null)
                foreach (var reward in currentRewards)
                    manager.ApplyReward(reward, 0, btnClaim != null ? btnClaim.transform : null);
            player.SetBonusMilestoneClaimed(currentMilestoneRequired);
            player.Save();
            _refreshBar?.Invoke();
            onClickClaim?.Invoke();
            Hide(false);
        }

        private static void Place(Component? c, Vector2 position)
        {
            if (c != null)
                UIFactory.RectOf(c).anchoredPosition = position;
        }
    }
}
