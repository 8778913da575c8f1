using System.Text.Json.Serialization;

namespace Pg58.Quest
{
    /// <summary>What a quest's "go" button opens.</summary>
    public enum QuestPopupEventType
    {
        None = 0,
        ShowItemList = 1,
        ShowPopupBuilding = 2,
        ShowPopupCharacter = 3,
    }

    /// <summary>One quest of the designers' data: the action it counts, how many, and what it pays.</summary>
    public partial class QuestSO
    {
        /// <summary>Key of the quest's saved record; unique within its group.</summary>
        public string id = string.Empty;
        public int orderId;
        public string? description;
        public QuestType questType;
        public List<QuestReward> rewards = new();
        public int targetProgress;
        /// <summary>Picture names.</summary>
        public string? icon;
        public string? iconMale;
        public QuestPopupEventType popupEventType;

        [JsonIgnore]
        public string name => id;

        public virtual void Initialize() { }

        /// <summary>The quest popup's "go": closes the popup and opens where the quest is done.</summary>
        public virtual void ExecutePopupEvent()
        {
            switch (popupEventType)
            {
                case QuestPopupEventType.ShowItemList:
                    Vesk.UI.PopupView.HidePopupQuest();
                    Vesk.Controller.GameView.api?.OpenPopupItem(new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.Gun, Vesk.Item.TypeItem.Stabbing });
                    break;
                case QuestPopupEventType.ShowPopupBuilding:
                    Vesk.UI.PopupView.ShowPopupBuilding();
                    Vesk.UI.PopupView.HidePopupQuest();
                    break;
                default:
                    Vesk.UI.PopupView.HidePopupQuest();
                    break;
            }
        }

        public List<QuestReward> GetRewards() => rewards;

        public bool IsCompleted(float process) => process >= targetProgress;
    }

    /// <summary>One gameplay action as the quest manager announces it.</summary>
    public sealed class GamePlayAction
    {
        public QuestType Type;
        public Dictionary<string, object> Parameters;

        public GamePlayAction(QuestType type, Dictionary<string, object>? parameters = null)
        {
            Type = type;
            Parameters = parameters ?? new Dictionary<string, object>();
        }
    }
}
