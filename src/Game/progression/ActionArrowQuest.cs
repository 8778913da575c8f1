using Engine;
using Engine.UI;

namespace Vesk.UI.Quest
{
    /// <summary>Switches the HUD between the main quest strip and the daily one.</summary>
    public sealed class ActionArrowQuest : Behaviour
    {
        public Button? Arrow;
        public GameObject? MainQuest;
        public GameObject? MainDailyQuest;

        protected override void Start() => Arrow?.onClick.AddListener(OnClickArrow);

        public void OnClickArrow()
        {
            bool mainShown = MainQuest != null && MainQuest.activeSelf;
            MainQuest?.SetActive(!mainShown);
            MainDailyQuest?.SetActive(mainShown);
        }
    }
}
