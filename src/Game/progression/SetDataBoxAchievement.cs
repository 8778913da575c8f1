/*
 * Shows one achievement tier and passes taps on its buttons to the callbacks set from outside.
 * SetData stores the quest, fills in texts and pictures, binds the buttons and ends in
 * UpdateProgressBar, which judges by the percentage alone whether the tier can be claimed and then
 * switches the buttons. The box pays nothing itself: a claim tap runs OnClickClaim, whose handler
 * in the popup reads _questData from the box.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk;
using Vesk.UI.Quest;

namespace PG58.UI.Quest
{
    /// <summary>One achievement box of the quest popup: the tier, its progress, "go", and the claim that pays it.</summary>
    public sealed class SetDataBoxAchievement : Behaviour
    {
        public const float MAX_PROGRESS = 100f;

        public Text? NameQuest;
        public Text? Reward;
        public Image? processBar;
        public Image? icon;
        /// <summary>The first reward's picture beside the amount.</summary>
        public Image? iconReward;
        public Action<SetDataBoxAchievement>? OnClickGo;
        public Action<SetDataBoxAchievement>? OnClickClaim;
        public Action<SetDataBoxAchievement>? OnClickCollect;
        public Button? ButtonGo;
        public Button? ButtonClaim;
        public Button? ButtonCollect;

        public QuestSO? _questData;

        private bool _isClaim;

        public bool isClaim
        {
            get => _isClaim;
            set
            {
                _isClaim = value;
                UpdateActiveButton();
            }
        }

        protected override void Start() => UpdateActiveButton();

        public void SetData(QuestSO quest, float percent, QuestGroupType group)
        {
            if (PlayerData.player_data == null)
                return;
            _questData = quest;
            // Set through the field, so the buttons are not switched before the new progress is
            // known. The reset is needed because UpdateProgressBar raises the flag but does not
            // lower it, and a reused box would stay claimable.
            _isClaim = false;
            if (NameQuest != null)
                NameQuest.text = quest.description ?? string.Empty;
            // The amount the claim pays, rolled once and kept like the other quests'.
            if (Reward != null)
                Reward.text = QuestManager.GetOrRollReward(quest, group).ToString();
            if (iconReward != null && quest.rewards.Count > 0 && RewardPictures.Of(quest.rewards[0]) is { } rewardPicture)
                iconReward.sprite = rewardPicture;
            if (icon != null && RewardPictures.Named(quest.icon) is { } picture)
            {
                icon.sprite = picture;
                icon.SetNativeSize();
            }
            Bind(ButtonGo, OnClickButtonGo);
            Bind(ButtonClaim, OnClickButtonClaim);
            Bind(ButtonCollect, OnClickButtonCollect);
            UpdateProgressBar(percent);
        }

        private static void Bind(Button? button, Action action)
        {
            if (button == null)
                return;
            // SetData runs again on a reused box; without the removal one tap would call the
            // action once for each earlier binding.
            button.onClick.RemoveListener(action);
            button.onClick.AddListener(action);
        }

        public void UpdateProgressBar(float percent)
        {
            // Without a bar neither the claim state nor the buttons are refreshed here.
            if (processBar == null)
                return;
            // A progress of 30 out of 40 arrives as 75 and fills 0.75 of the bar; 150 is clamped
            // to 1 and makes the tier claimable.
            processBar.fillAmount = Mathx.Clamp01(percent / MAX_PROGRESS);
            if (processBar.fillAmount >= 1f)
                isClaim = true;
            UpdateActiveButton();
        }

        public void UpdateActiveButton()
        {
            if (ButtonGo != null)
                ButtonGo.gameObject.SetActive(!isClaim && !SetDataBoxQuest.InHomeScene);
            if (ButtonClaim != null)
                ButtonClaim.gameObject.SetActive(isClaim);
            if (ButtonCollect != null)
                ButtonCollect.gameObject.SetActive(isClaim);
        }

        public void OnClickButtonGo()
        {
            _questData?.ExecutePopupEvent();
            OnClickGo?.Invoke(this);
        }

        public void OnClickButtonClaim() => OnClickClaim?.Invoke(this);

        public void OnClickButtonCollect() => OnClickCollect?.Invoke(this);
    }
}
