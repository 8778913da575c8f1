/*
 * Sends reward icons from the paying element to the home scene's gold or diamond target, and skips
 * the flight when the animation or quest singleton is missing.
 */
using Engine;
using Pg58.Quest;
using Vesk.UI.Other;

namespace Vesk.Utils
{
    public static partial class GameUtils
    {
        static partial void FlyIcons(Transform from, bool isCoin)
        {
            var fly = FlyAnim.instance;
            var quests = QuestManager.Instance;
            if (fly == null || quests == null)
                return;
            fly.PlayAnimation(from, isCoin ? quests.homeScene_GoldDes : quests.homeScene_DiamondDes, isCoin, 5);
        }
    }
}
