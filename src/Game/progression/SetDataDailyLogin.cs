/*
 * Draws one day of the login calendar and carries out its claim. The quest comes in through
 * SetQuest, the visible content through SetData and the state through UpdateStatus, which also
 * decides whether the cell can be tapped. A tap opens the claim popup and hooks ClaimReward, and
 * for currency rewards ClaimX2Reward, to its buttons. Both save the day's progress, pay, set the
 * cell to Claimed and raise OnQuestClaimed, and both check the status again, so one day is not
 * paid by each in turn.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.UI.Quest
{
    /// <summary>One day cell of the calendar: locked, glowing and clickable while claimable, or checked.</summary>
    public class SetDataDailyLogin : Behaviour
    {
        public Text? _day;
        public Image? _icon;
        public Text? _reward;
        public GameObject? _checkmark;
        public GameObject? _glowEffect;
        public GameObject? _lockedIcon;
        public GameObject? _background;
        public Sprite? specialBox;
        public Image? boxDay;
        public Button? _button;
        /// <summary>Raised after a claim.</summary>
        public event Action<QuestSO>? OnQuestClaimed;
        public QuestSO? _currentQuest;
        public List<QuestSO> specialDays = new();
        public Quest_Status _currentStatus = Quest_Status.Locked;

        protected override void Awake()
        {
            _button ??= GetComponent<Button>();
            _button?.onClick.AddListener(OnButtonClicked);
        }

        /// <summary>
        /// Needed before a tap can do anything: SetData takes a quest as well but does not store
        /// it, and the click and claim methods read _currentQuest.
        /// </summary>
        public void SetQuest(QuestSO quest) => _currentQuest = quest;

        public void SetData(string day, Sprite? icon, string reward, QuestSO quest)
        {
            // Special days are matched by id, so a different object with the same id counts too.
            if (boxDay != null && specialBox != null && specialDays.Exists(q => q != null && q.id == quest.id))
                boxDay.sprite = specialBox;
            if (_day != null)
                _day.text = day;
            var picture = icon;
            bool male = PlayerData.player_data?.userInfo?.IsMale ?? true;
            // Despite its name, iconMale replaces the picture when IsMale is false. Missing player
            // data counts as male and keeps the icon passed in, as does a name with no picture.
            if (!male && RewardPictures.Named(quest.iconMale) is { } alt)
                picture = alt;
            if (_icon != null)
            {
                _icon.sprite = picture;
                _icon.enabled = picture != null;
            }
            if (_reward != null)
            {
                _reward.text = reward;
                _reward.gameObject.SetActive(reward.Length > 0);
            }
        }

        public void UpdateStatus(Quest_Status status)
        {
            // Kept because the click and claim methods test it later. A status other than Claimed,
            // Can_claim or Locked switches off all three markers and the button.
            _currentStatus = status;
            _checkmark?.SetActive(status == Quest_Status.Claimed);
            _glowEffect?.SetActive(status == Quest_Status.Can_claim);
            _lockedIcon?.SetActive(status == Quest_Status.Locked);
            if (_button != null)
                _button.interactable = status == Quest_Status.Can_claim;
        }

        public void OnButtonClicked()
        {
            var quest = _currentQuest;
            if (quest == null || _currentStatus != Quest_Status.Can_claim)
                return;
            PopupView.ShowPopupClaimDaily(quest.targetProgress);
            var claim = PopupView.api?.popupClaim as ClaimPopup;
            if (claim == null)
                return;
            claim.AddButtonClaimListener(ClaimReward);
            // One gold or gem reward among several is enough to offer the ad.
            if (quest.rewards.Exists(RewardPictures.IsCurrency))
                claim.AddButtonClaimAdsListener(ClaimX2Reward);
            else
                claim.ClearAdButton();
        }

        public void ClaimReward()
        {
            var quest = _currentQuest;
            var manager = QuestManager.Instance;
            if (quest == null || manager == null || _currentStatus != Quest_Status.Can_claim)
                return;
            manager.SaveQuestProcess(quest, 1, QuestGroupType.DailyLogin, FirstRoll(quest), true);
            foreach (var reward in quest.rewards)
                manager.ApplyReward(reward, 0, FlyFrom);
            UpdateStatus(Quest_Status.Claimed);
            OnQuestClaimed?.Invoke(quest);
        }

        /// <summary>Coins and gems doubled for a rewarded ad; a refused or failed ad pays nothing and keeps the day claimable.</summary>
        public void ClaimX2Reward()
        {
            var quest = _currentQuest;
            if (quest == null || _currentStatus != Quest_Status.Can_claim)
                return;
            var ads = Pg58.Ads.ActionAdsManager.Instance;
            if (ads == null)
                return;
            // The quest is fixed when the ad is requested, but the status is read again when the
            // ad ends, as the plain claim may have paid the day in the meantime.
            ads.ShowRewardItemAd(ok =>
            {
                var manager = QuestManager.Instance;
                if (!ok || manager == null || _currentStatus != Quest_Status.Can_claim)
                    return;
                manager.SaveQuestProcess(quest, 1, QuestGroupType.DailyLogin, FirstRoll(quest), true);
                // Each reward is rolled by itself and then doubled, so a roll of 30 pays 60.
                foreach (var reward in quest.rewards)
                    manager.ApplyReward(reward, reward.GetRandomAmount() * 2, FlyFrom);
                UpdateStatus(Quest_Status.Claimed);
                OnQuestClaimed?.Invoke(quest);
                GameFirebase.SendEvent(Event_Firebase.EVENT_REWARD_ADS, new[] { "item_id_", "claim_" + quest.id });
            });
        }

        private Transform? FlyFrom => _button != null ? _button.transform : transform;

        private static int FirstRoll(QuestSO quest) => quest.rewards.Count > 0 ? quest.rewards[0].GetRandomAmount() : 0;
    }
}
