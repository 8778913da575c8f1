/*
 * Draws the daily quest bonus bar and lets the player claim its milestones. SetData is the entry:
 * it binds the buttons, stores the count, fills the bar and then redraws each milestone from that
 * count and the claimed marks in the player record. A button press opens the claim popup, which
 * gets a callback that runs SetData again. OnClaimMilestoneReward pays directly instead, and
 * marks, saves and redraws by itself.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;

namespace Vesk.UI.Quest
{
    /// <summary>One milestone of the bonus bar: the collected-quest count it needs, its button and status picture.</summary>
    public sealed class BonusMilestone
    {
        public int requiredQuests;
        public GameObject? milestoneObject;
        public Button? claimButton;
        public Image? statusIcon;
        /// <summary>Not read: a claim pays the bonus group's list.</summary>
        public List<QuestReward> rewards = new();
    }

    /// <summary>The quest popup's bonus bar: quests collected today against the milestones, each claimed once a day.</summary>
    public sealed class SetDataQuestBonus : Behaviour
    {
        public Image? progressBar;
        public List<BonusMilestone> milestones = new();
        public Sprite? iconCanClaim, iconClaimed, iconLocked;
        /// <summary>
        /// Matched to milestones by position, so both lists must keep the same order.
        /// </summary>
        public List<QuestReward> milestoneRewards = new();
        public int currentCompletedQuests;
        public int maxRequiredQuests = 5;

        /// <summary>
        /// Keeps one delegate per milestone object, so setting the bar again reuses it instead of
        /// making a new closure.
        /// </summary>
        private readonly Dictionary<BonusMilestone, Action> _actions = new();

        /// <summary>Each milestone button carries exactly one action, however often the bar is set.</summary>
        public void SetupButtons()
        {
            foreach (var milestone in milestones)
            {
                if (milestone.claimButton == null)
                    continue;
                // Clears listeners added elsewhere too; without this, each SetData would add
                // another and one press would open several popups.
                milestone.claimButton.onClick.RemoveAllListeners();
                if (!_actions.TryGetValue(milestone, out var action))
                    _actions[milestone] = action = () => OnShowClaimReward(milestone);
                milestone.claimButton.onClick.AddListener(action);
            }
        }

        public void SetData(int completedQuests)
        {
            SetupButtons();
            currentCompletedQuests = completedQuests;
            // The cast keeps the fraction: 3 of 5 fills 0.6, where integer division would give 0.
            // A count of 7 clamps to 1, and a maximum of zero or less leaves the bar empty.
            if (progressBar != null)
                progressBar.fillAmount = maxRequiredQuests <= 0 ? 0f : Mathx.Clamp01((float)completedQuests / maxRequiredQuests);
            UpdateMilestoneStatuses();
        }

        public void UpdateMilestoneStatuses()
        {
            var player = PlayerData.player_data;
            foreach (var milestone in milestones)
            {
                bool claimed = player != null && player.IsBonusMilestoneClaimed(milestone.requiredQuests);
                // Claimed wins over claimable. With a count of 3, an unclaimed milestone needing 3
                // can be claimed and one needing 5 is locked. Without a player record the count
                // alone decides.
                bool claimable = !claimed && currentCompletedQuests >= milestone.requiredQuests;
                if (milestone.statusIcon != null)
                {
                    var sprite = claimed ? iconClaimed : claimable ? iconCanClaim : iconLocked;
                    // A missing sprite leaves the current picture in place.
                    if (sprite != null)
                        milestone.statusIcon.sprite = sprite;
                }
                if (milestone.claimButton != null)
                    milestone.claimButton.interactable = claimable;
            }
        }

        public void OnShowClaimReward(BonusMilestone milestone)
        {
            var player = PlayerData.player_data;
            if (player == null || player.IsBonusMilestoneClaimed(milestone.requiredQuests))
                return;
            Log.Info("click show popup bonus");
            // The callback reads the count from the record when it runs, not when the popup opens.
            PopupView.ShowPopupClaimMilestone(milestone.requiredQuests, () => SetData(PlayerData.player_data?.processBonusQuest ?? 0));
            PopupView.HidePopupQuest();
        }

        /// <summary>Pays a claimable milestone straight from the bar's own list (the claim popup is the road the game takes).</summary>
        public void OnClaimMilestoneReward(BonusMilestone milestone)
        {
            var player = PlayerData.player_data;
            if (player == null || player.IsBonusMilestoneClaimed(milestone.requiredQuests) || currentCompletedQuests < milestone.requiredQuests)
                return;
            // The position picks the reward: the third milestone pays milestoneRewards[2].
            int index = milestones.IndexOf(milestone);
            if (index >= 0 && index < milestoneRewards.Count)
                QuestManager.Instance?.ApplyReward(milestoneRewards[index], 0, null);
            player.SetBonusMilestoneClaimed(milestone.requiredQuests);
            player.Save();
            UpdateMilestoneStatuses();
        }

        public void ResetBonusQuestProgress()
        {
            PlayerData.player_data?.ResetBonusQuestProgress();
            // Redraws at zero even when there is no player record to reset.
            SetData(0);
        }
    }
}
