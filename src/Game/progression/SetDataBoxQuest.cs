/*
 * Shows one main or daily quest as a row of the popup and pays its reward when it is collected.
 * SetData fills the row and ends in UpdateProgressBar, where a full bar makes the collect button
 * appear. The tap is then checked against the saved record, pays the stored amount, completes the
 * quest in its group and finally runs OnClickCollect, through which the popup rebuilds its rows.
 * As rows are reused, that last call may set this same object up for another quest before it
 * returns.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk;
using Vesk.Controller;
using Vesk.Data;
using Vesk.UI.Quest;
using Vesk.Utils;

namespace PG58.UI.Quest
{
    /// <summary>One quest box of the quest popup's daily tab: the quest, its progress, "go" and collect.</summary>
    public sealed class SetDataBoxQuest : Behaviour
    {
        public const float MAX_PROGRESS = 100f;

        public Text? NameQuest;
        public Text? Reward;
        public Image? processBar;
        public Image? icon;
        public Image? iconReward;
        public Action<SetDataBoxQuest>? OnClickGo;
        public Action<SetDataBoxQuest>? OnClickCollect;
        public Button? ButtonGo;
        public Button? ButtonCollect;
        /// <summary>Collected in this box.</summary>
        public bool _claim;

        public QuestSO? _currentQuestSO;
        public QuestGroupType _currentGroup;

        /// <summary>
        /// True once the bar is full, while _claim says that this box was already collected; the
        /// collect button needs the first without the second.
        /// </summary>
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

        public void SetData(QuestSO quest, float percent, QuestGroupType group, Action<SetDataBoxQuest>? onCollect)
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            _currentQuestSO = quest;
            _currentGroup = group;
            _claim = false;
            _isClaim = false;
            if (NameQuest != null)
            {
                NameQuest.text = quest.description ?? string.Empty;
                // The daily UserBlockX text is completed with a name held in the player's data, so
                // the description alone is not enough.
                if (group == QuestGroupType.Daily && quest.questType == QuestType.UserBlockX)
                    NameQuest.text = quest.description + " " + player.nameVoxelRandom;
            }
            // The stored roll: what the box shows is what the collect pays.
            int amount = QuestManager.GetOrRollReward(quest, group);
            if (Reward != null)
                Reward.text = amount.ToString();
            var first = quest.rewards.Count > 0 ? quest.rewards[0] : null;
            if (iconReward != null && RewardPictures.Of(first) is { } rewardPicture)
                iconReward.sprite = rewardPicture;
            if (icon != null && RewardPictures.Named(quest.icon) is { } picture)
            {
                icon.sprite = picture;
                icon.SetNativeSize();
                var rect = (RectTransform)icon.transform;
                // Relies on SetNativeSize just before it: a picture 200 wide ends at 130 each
                // time. Without that reset a reused box would shrink again at every call, to 84.5
                // on the second.
                rect.sizeDelta *= 0.65f;
            }
            // A null callback leaves the handler from an earlier call in place.
            if (onCollect != null)
                OnClickCollect = onCollect;
            if (ButtonGo != null)
            {
                // Removed first because SetData may run many times on one box, and a second
                // listener would run the action twice per tap.
                ButtonGo.onClick.RemoveListener(OnClickButtonGo);
                ButtonGo.onClick.AddListener(OnClickButtonGo);
            }
            if (ButtonCollect != null)
            {
                ButtonCollect.onClick.RemoveListener(OnClickButtonCollect);
                ButtonCollect.onClick.AddListener(OnClickButtonCollect);
            }
            UpdateProgressBar(percent);
        }

        public void UpdateProgressBar(float percent)
        {
            if (processBar == null)
                return;
            processBar.fillAmount = Mathx.Clamp01(percent / MAX_PROGRESS);
            if (processBar.fillAmount >= 1f)
                isClaim = true;
            UpdateActiveButton();
        }

        /// <summary>"Go" until the quest can be collected (never on the home screen, where nothing can be done); collect until collected.</summary>
        public void UpdateActiveButton()
        {
            if (ButtonGo != null)
                ButtonGo.gameObject.SetActive(!isClaim && !InHomeScene);
            if (ButtonCollect != null)
                ButtonCollect.gameObject.SetActive(isClaim && !_claim);
        }

        /// <summary>
        /// Also read by SetDataBoxAchievement, so both kinds of box hide "go" by the same test.
        /// </summary>
        internal static bool InHomeScene => SceneManager.GetActiveScene().name == SceneName.HomeScene;

        public void OnClickButtonGo()
        {
            _currentQuestSO?.ExecutePopupEvent();
            OnClickGo?.Invoke(this);
            GameFirebase.SendClickFeature(Click_Feature.GO_QUEST_IN_GAME);
        }

        /// <summary>Pays the stored amount once, closes the quest in its group and lets the popup rebuild.</summary>
        public void OnClickButtonCollect()
        {
            var quest = _currentQuestSO;
            var manager = QuestManager.Instance;
            if (quest == null || _claim)
                return;
            // The record decides, not the bar: a full bar shows the button, but unless the status
            // is Can_claim the tap pays nothing.
            var record = PlayerData.player_data?.GetQuestData((int)_currentGroup, quest.id);
            if (record == null || record.status != Quest_Status.Can_claim)
                return;
            // Each reward of the quest is paid with this one amount, so a record holding 50 and a
            // quest with two rewards applies 50 twice.
            int amount = record.reward;
            if (manager != null)
                foreach (var reward in quest.rewards)
                    manager.ApplyReward(reward, amount, ButtonCollect != null ? ButtonCollect.transform : transform);
            // Has to be set before OnClickCollect runs. The rebuild may reuse this box and clear
            // the flag in SetData; setting it afterwards would block the collect of the quest
            // shown next.
            _claim = true;
            if (ButtonCollect != null)
                ButtonCollect.gameObject.SetActive(false);
            if (manager != null)
            {
                if (_currentGroup != QuestGroupType.main_quest_creative)
                    manager.dailyQuestGroup?.OnQuestCompleted(quest);
                else
                    manager.mainQuestGroup?.OnQuestCompleted(quest);
            }
            OnClickCollect?.Invoke(this);
            GameFirebase.SendClickFeature(Click_Feature.COLLECT_QUEST_IN_GAME);
        }
    }
}
