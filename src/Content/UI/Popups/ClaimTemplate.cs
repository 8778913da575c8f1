/*
 * Lays out the claim popup and the reward line repeated in its row. Build hands ClaimPopup the
 * row, the line template and both buttons without wiring any click, and BuildRewardLine gives a
 * root its SetUiRewardClaim with an icon and an amount to fill.
 */
using Engine;
using Engine.UI;
using Vesk.UI;
using Vesk.UI.Quest;

namespace Vesk.Content.UI.Popups;

/// <summary>The claim popup: a row of reward lines, the claim button and the ad double beside it.</summary>
internal static class ClaimTemplate
{
    public const string RewardLinePath = "UI/Cells/ClaimReward";

    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<ClaimPopup>(root, "Rewards", new Vector2(920f, 720f), out var card, out _, closeButton: false);
        popup.layerPopup = 3;
        popup.rewardLineTemplate = Templates.Load(RewardLinePath);
        var row = UiKit.Row(card, "Rewards", 24f);
        // Positions come from ClaimPopup's own values, and the popup starts in the layout that has
        // the ad button. Four lines of 180 with gaps of 24 take 792 of the row's 860 units.
        popup.groupUi = UiKit.Place(row, UiKit.Centre, ClaimPopup.GroupWithAdPosition, new Vector2(860f, 220f));
        popup.rewardsContainer = row.transform;
        popup.btnClaim = UiKit.IconLabelButton(card, "Claim", UISprites.Check, "Claim", UITheme.Success, new Vector2(320f, 96f), out _, out _);
        UiKit.Place(popup.btnClaim, UiKit.Centre, ClaimPopup.ClaimBesideAdPosition, new Vector2(320f, 96f));
        popup.btnClaimAds = UiKit.IconLabelButton(card, "ClaimX2", UIIcons.AdPlay, "Claim x2", UITheme.Warning, new Vector2(320f, 96f), out _, out _);
        // Negating X mirrors the ad button about the card's centre, so a change to
        // ClaimBesideAdPosition moves both buttons and keeps them level.
        UiKit.Place(popup.btnClaimAds, UiKit.Centre, new Vector2(-ClaimPopup.ClaimBesideAdPosition.X, ClaimPopup.ClaimBesideAdPosition.Y), new Vector2(320f, 96f));
    }

    public static void BuildRewardLine(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(180f, 210f);
        var line = root.AddComponent<SetUiRewardClaim>();
        var bg = root.AddComponent<Image>();
        bg.sprite = UISprites.Panel;
        bg.type = Image.Type.Sliced;
        bg.color = UiKit.Cell;
        bg.raycastTarget = false;
        line.iconReward = UIFactory.CreateImage(root.transform, "Icon", null, Color.white);
        line.iconReward.preserveAspect = true;
        line.iconReward.raycastTarget = false;
        UiKit.Place(line.iconReward, UiKit.Centre, new Vector2(0f, 20f), new Vector2(120f, 110f));
        line.textAmount = UiKit.Title(root.transform, "Amount", "0", UITheme.FontSizeTitle - 4, UITheme.Gold);
        UiKit.Place(line.textAmount, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(170f, 44f));
    }
}
