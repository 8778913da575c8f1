using System.Collections;
using Engine;
using Engine.UI;
using Vesk.Content.Core;
using Vesk.Controller;
using Vesk.Controller.InputHandle;
using Vesk.Item;
using Vesk.UI;

namespace Vesk.Content.UI;

/// <summary>
/// The interface's smoke run in the test build: with VESK_UI_STAGE set, the game scene opens every
/// popup in turn once the world is in (settings, the item popup, the model catalogue, each shop
/// tab, the character popup, the refill offer, the death popup), saves a frame of each into the
/// folder VESK_UI_STAGE_SHOTS, logs one "[UiStage]" line per popup and quits (in a list of stages,
/// its frames go to the list's folder and the next stage follows).
/// </summary>
public sealed class UiStage : Behaviour
{
    public const string StageVariable = "VESK_UI_STAGE";
    public const string ShotsVariable = "VESK_UI_STAGE_SHOTS";

    public string shots = Path.GetTempPath();

    public static void AddIfAsked(GameObject host)
    {
        if (TestStages.Listed)
        {
            if (!TestStages.Wants(TestStages.Ui)) return;
            FirstLaunchScreens.Ensure();
            host.AddComponent<UiStage>().shots = Path.GetDirectoryName(TestStages.Frame("ui"))!;
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StageVariable)) || !SingletonSceneBuilder.TestBuild)
            return;
        FirstLaunchScreens.Ensure();
        var stage = host.AddComponent<UiStage>();
        stage.shots = Environment.GetEnvironmentVariable(ShotsVariable) ?? Path.GetTempPath();
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        while (Voxels.VoxelEnvironment.instance == null || !Voxels.VoxelEnvironment.instance.initialized || InventoryView.api == null)
            yield return null;
        var inventory = InventoryView.api!;
        // The hotbar fills once the world session has stocked the player; a slow machine takes longer.
        yield return Until(() =>
        {
            inventory.RefreshHotbar();
            return inventory.itemViews.Any(v => v.HasItem) && GameView.api != null;
        }, 60f);
        yield return FirstLaunchScreens.UntilClear();
        yield return Frames(3);
        var hints = inventory.itemViews.Count(v => v.transform.Find("Key")?.GetComponent<Text>()?.text.Length > 0);
        Log.Info("[UiStage] hud hotbar " + inventory.itemViews.Count(v => v.HasItem) + " blocks, " + hints + " key hints");
        yield return Shot("hud", null, null);

        yield return Shot("settings", PopupView.ShowPopupSetting, () =>
            "controls " + (PopupView.api?.popupSetting as SettingsPopup)?.controlsContent?.childCount);
        yield return Shot("items", () => GameView.api?.OpenTabByType(TypeItem.Gun), () =>
            "cells " + PopupView.api?.popupListItem?.items.Count(c => c.gameObject.activeSelf));
        yield return Shot("catalogue", PopupView.ShowPopupBuilding, () =>
            "models " + (PopupView.api?.popupBuilding as Vesk.UI.Building.ShopModelBuild)?.listItem.Count);
        for (var tab = 0; tab < 3; tab++)
        {
            var t = tab;
            yield return Shot("shop" + tab, () => PopupView.ShowPopupShop(t), () => "packs " + ShopPanel.api?.tabsUIShop?.singleContent?.GetComponent<ShopPack>()?.listCellUi.Count);
        }
        yield return Shot("character", PopupView.ShowPopupCharacterCustom, () =>
            "costumes " + (PopupView.api?.popupCharacterCustom as CharacterCustomPanel)?.costumeTable?.GetComponentsInChildren<CostumeItemView>().Length);
        yield return Shot("refill", () =>
        {
            var entry = inventory.itemViews[0].GetItem;
            PlayerData.player_data?.SetTimeRefillBlockCreativeMode(entry.item != null ? InventoryView.BlockId(entry.item) : null, false);
            PopupView.ShowPopupRefill(entry);
        }, () => "time " + PopupView.api?.popupRefillBlock?.txtTime?.text);
        // The death popup closes itself while the player lives: the stage plays the player dead.
        var player = ThirdPersonController.instance;
        if (player != null)
            player.is_alive = false;
        yield return Shot("death", PopupView.ShowPopupPlayerDead, () => "counting " + (PopupView.api?.popupPlayerDead as UIPlayerDead)?.isCountingDown);
        if (player != null)
            player.is_alive = true;
        yield return null;
        TestStages.Done();
    }

    /// <summary>Opens a popup, lets its fade finish, saves a frame, logs what it shows and hides it again.</summary>
    private IEnumerator Shot(string name, Action? open, Func<string>? describe)
    {
        open?.Invoke();
        UIPopup? Shown() => PopupView.api?.uiPopups?.LastOrDefault(p => p.is_active && p.gameObject.activeInHierarchy);
        // Waits for the state, not for a time: the popup shown and its fade done (a loaded machine draws few frames).
        if (open != null)
            yield return Until(() => Shown() is { IsFading: false }, 30f);
        yield return Frames(2);
        var shown = Shown();
        Log.Info("[UiStage] " + name + " shown " + (open == null || shown != null) + " " + (describe?.Invoke() ?? ""));
        // The capture is written when this frame is drawn.
        ScreenCapture.CaptureScreenshot(Path.Combine(shots, name + ".png"));
        yield return Frames(2);
        if (shown is UIPlayerDead dead)
            dead.Hide();
        else
            shown?.Hide(true);
        GameView.api?.OnHideSelectItem();
        yield return Frames(2);
    }

    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
            yield return null;
    }

    /// <summary>Frames until the condition holds or the real seconds run out (the stage's log then shows what was missing).</summary>
    private static IEnumerator Until(Func<bool> condition, float realSeconds)
    {
        var end = Time.realtimeSinceStartup + realSeconds;
        while (!condition() && Time.realtimeSinceStartup < end)
            yield return null;
    }
}
