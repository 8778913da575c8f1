/*
 * Fills the template registry with builder methods for the interface's cells and popups, sets the
 * two hooks that choose block and reward pictures, and adds the HUD to the game scene. Register
 * hands over the cell builders, then the popup builders, then the picture hooks. The HUD takes a
 * different route: its callback receives the scene build, makes the HUD and publishes it there.
 */
using Engine;
using Vesk.Content.UI.Popups;
using Vesk.Content.World.GameScene;
using Vesk.UI;
using Vesk.UI.Building;

namespace Vesk.Content.UI;

/// <summary>Registers the interface's templates and pictures, and adds the HUD to the game scene.</summary>
public sealed class UiContentModule : IContentModule
{
    /// <summary>
    /// Names both the scene part and the HUD object it publishes, so a change here reaches both.
    /// </summary>
    public const string HudPart = "ui.hud";

    /// <summary>After the world's parts (which register the game scene), before the core's home scene.</summary>
    public int Order => 500;

    public void Register()
    {
        // Cells first: the popups take their cell templates when they are built.
        Templates.Register(ShopTemplate.CellPath, ShopTemplate.BuildCell);
        Templates.Register(CharacterTemplate.CostumeCellPath, CharacterTemplate.BuildCell);
        Templates.Register(CharacterTemplate.CostumeTabsPath, CharacterTemplate.BuildTabs);
        Templates.Register(ItemListTemplate.CellPath, ItemListTemplate.BuildCell);
        Templates.Register(CatalogueTemplate.CellPath, CatalogueTemplate.BuildCell);
        Templates.Register(CatalogueTemplate.TabPath, CatalogueTemplate.BuildTab);
        Templates.Register(CatalogueTemplate.CategoryPath, CatalogueTemplate.BuildCategory);
        Templates.Register(HomeScreens.WorldSlotPath, HomeScreens.BuildWorldSlot);
        Templates.Register(HudBuilder.BlockCellPath, HudBuilder.BuildBlockCell);
        Templates.Register(HudBuilder.NamedBlockCellPath, HudBuilder.BuildNamedBlockCell);
        Templates.Register(CalendarTemplate.DayCellPath, CalendarTemplate.BuildDayCell);
        Templates.Register(ClaimTemplate.RewardLinePath, ClaimTemplate.BuildRewardLine);

        Templates.Register(PopupTemplates.Setting, SettingsTemplate.Build);
        Templates.Register(PopupTemplates.Confirm, ConfirmTemplate.Build);
        Templates.Register(PopupTemplates.Mail, MailTemplate.Build);
        Templates.Register(PopupTemplates.RefillBlock, RefillTemplate.Build);
        Templates.Register(PopupTemplates.PlayerDead, DeathTemplate.Build);
        Templates.Register(PopupTemplates.Shop, root => ShopTemplate.Build(root));
        Templates.Register(PopupTemplates.CharacterCustom, root => CharacterTemplate.Build(root));
        Templates.Register(PopupTemplates.ListItem, ItemListTemplate.Build);
        Templates.Register(PopupTemplates.Building, CatalogueTemplate.Build);
        Templates.Register(PopupTemplates.DailyLogin, CalendarTemplate.Build);
        Templates.Register(PopupTemplates.Claim, ClaimTemplate.Build);
        Templates.Register(PopupTemplates.ForceInterAds, ForceAdsTemplate.Build);
        Templates.Register(NativeOverlayTemplate.Path, NativeOverlayTemplate.Build);

        UiArt.RegisterPictures();
        QuestPictures.Register();
        // Decorations get the first try: a null from their painter means the voxel is not theirs
        // to draw, and the ordinary block icon is used.
        BlockIcons.Painter = voxel => World.Decorations.DecorationIcons.Paint(voxel) ?? UiArt.BlockIcon(voxel);
        // Only gold and gems have pictures of their own; a reward type added later shows the star
        // until it gets a case here.
        ItemBuildUI.RewardIcon = type => type switch
        {
            Pg58.Quest.RewardType.Gold => UISpriteLibrary.Get("coin"),
            Pg58.Quest.RewardType.Gem => UISpriteLibrary.Get("gem"),
            _ => UISpriteLibrary.Get("star"),
        };

        // The callback builds the HUD first because the later steps all work on that object. The
        // stage step adds nothing unless a test run asks for it.
        GameSceneParts.Add(HudPart, GameSceneParts.Order.Ui, build =>
        {
            var hud = HudBuilder.Build();
            HudBuilder.JoinMovementSide(hud);
            UiStage.AddIfAsked(hud);
            build.Publish(HudPart, hud);
        });
    }
}
