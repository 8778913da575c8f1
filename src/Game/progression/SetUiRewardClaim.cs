using Engine;
using Engine.UI;
using Pg58.Quest;

namespace Vesk.UI.Quest
{
    /// <summary>One reward line of the claim popup: its picture and, for coins and gems, the amount.</summary>
    public class SetUiRewardClaim : Behaviour
    {
        public Image? iconReward;
        public Text? textAmount;

        public void SetData(Sprite? icon, string text, RewardType type)
        {
            if (iconReward != null)
            {
                iconReward.sprite = icon;
                iconReward.enabled = icon != null;
            }
            if (textAmount != null)
            {
                textAmount.text = text;
                textAmount.gameObject.SetActive(type is RewardType.Gold or RewardType.Gem);
            }
        }
    }
}
