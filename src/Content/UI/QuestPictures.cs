/*
 * Links the quest_ names to icons of the interface, so that quests can refer to pictures by
 * string. Each entry passes a function, so the icon is read when that function is called and not
 * during Register, which must run before the names are looked up.
 */
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI;

/// <summary>Named pictures of the quests' data (what a quest asks for), from the interface's icon set.</summary>
internal static class QuestPictures
{
    public static void Register()
    {
        UISpriteLibrary.Register("quest_blocks", () => UIIcons.BlockList);
        UISpriteLibrary.Register("quest_break", () => UIIcons.Hook);
        UISpriteLibrary.Register("quest_attack", () => UIIcons.Attack);
        UISpriteLibrary.Register("quest_build", () => UIIcons.Build);
        UISpriteLibrary.Register("quest_hat", () => UIIcons.Hat);
        UISpriteLibrary.Register("quest_backpack", () => UIIcons.Backpack);
        UISpriteLibrary.Register("quest_drop", () => UIIcons.Drop);
        UISpriteLibrary.Register("quest_ride", () => UIIcons.Ride);
        UISpriteLibrary.Register("quest_time", () => UIIcons.Calendar);
    }
}
