/*
 * Times the game's own screens on a headless host and hands the results to a BenchReport. Run
 * builds one session, one player and one HUD, then passes the same host through the measurements
 * in turn, so each starts from the state the one before left; popups, block list and shop are
 * closed again for that reason. For those three, the work is triggered by a direct call and
 * UISystem.PrepareCanvases is called inside the timed span, while the host steps that settle the
 * state stay outside it. Allocation figures count the current thread only.
 */
using System.Diagnostics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Vesk;
using Vesk.Content;
using Vesk.Content.Core;
using Vesk.Content.UI;
using Vesk.Controller;
using Vesk.UI;
using Vesk.UI.Other;
using Voxels;

namespace Bench;

/// <summary>
/// The game's own screens in the headless host, with the whole-run objects of a real start and the
/// real HUD over a player holding the world's blocks: a HUD frame when nothing changes, opening each
/// popup the first time and again, the block list rebuilt, a shop tab change and 20 reward icons
/// flying.
/// </summary>
internal static class UiScreensBench
{
    /// <summary>
    /// Each path here needs its own case in Open's switch: a path without one would show nothing,
    /// and only PrepareCanvases would be timed. The part after the last slash ends up in a figure
    /// name, so it has to differ between entries.
    /// </summary>
    private static readonly string[] Popups =
    {
        PopupTemplates.Setting, PopupTemplates.Shop, PopupTemplates.CharacterCustom, PopupTemplates.ListItem,
        PopupTemplates.Building, PopupTemplates.RefillBlock, PopupTemplates.PlayerDead, PopupTemplates.Confirm, PopupTemplates.Mail,
    };

    /// <summary>
    /// The player and its blocks exist before the HUD is built, and InventoryView.api is read only
    /// after the HUD has had five steps; it must be set by then, as the listener and hotbar calls
    /// go straight to it.
    /// </summary>
    public static void Run(BenchReport report)
    {
        // The using declaration ends the session when Run leaves, also when a measurement throws.
        using var session = new HeadlessGameSession("uibench");
        var host = session.host;
        var player = World(out var blocks);
        var hud = HudBuilder.Build();
        host.Steps(5);
        var inventory = InventoryView.api!;
        inventory.AddListener();
        inventory.RefreshHotbar();
        host.Steps(60);

        report.Figure("hud_blocks", blocks, "count");
        HudFrame(report, host);
        OpenPopups(report, host);
        BlockList(report, host, inventory);
        ShopTabs(report, host);
        Fly(report, host, hud);
        _ = player;
    }

    /// <summary>A voxel environment (not generating) whose player holds every block of the world definition.</summary>
    private static PlayerObject World(out int blocks)
    {
        // The holder stays inactive while the component is added, so delayedInitialization is
        // already set when the object becomes active.
        var holder = new GameObject("VoxelEnvironment");
        holder.SetActive(false);
        var env = holder.AddComponent<VoxelEnvironment>();
        env.delayedInitialization = true;
        holder.SetActive(true);
        var player = new GameObject("Player").AddComponent<PlayerObject>();
        env.player = player;
        blocks = 0;
        // With no game data or no creative world the loop below runs over an empty array, and the
        // filler loop after it supplies all 73 blocks.
        var world = GameData.api?.worldDefinitionCreative;
        foreach (var vd in world?.voxelDefinitions ?? Array.Empty<VoxelDefinition>())
        {
            // Skipped entries are not counted, so blocks equals the number of AddInventoryItem
            // calls.
            if (vd == null || string.IsNullOrEmpty(vd.name))
                continue;
            var item = new ItemDefinition { name = vd.name, title = vd.name, voxelDefinition = vd, itemTypeCustom = ItemTypeCustom.TerrainBlocks };
            player.AddInventoryItem(item, 64);
            blocks++;
        }
        // Enough blocks for a full list whatever the world definition holds.
        for (var i = 0; blocks < 73; i++, blocks++)
        {
            // i counts only the filler blocks. If the world gave 50, i runs from 0 to 22 and the
            // total ends at 73; if it gave 73 or more, none are added. i is at most 72, so i * 3
            // reaches 216 and fits the colour byte.
            var vd = new VoxelDefinition { name = "BenchBlock" + i, textureTop = new VoxelTexture(TexturePattern.Noise, new Color32(90, (byte)(i * 3), 60, 255), new Color32(60, 80, 40, 255), i) };
            player.AddInventoryItem(new ItemDefinition { name = vd.name, title = vd.name, voxelDefinition = vd, itemTypeCustom = ItemTypeCustom.TerrainBlocks }, 64);
        }
        return player;
    }

    /// <summary>
    /// The figures are means over whole host steps in which the bench touches nothing, so they hold
    /// the cost of the idle game as well as that of the HUD.
    /// </summary>
    private static void HudFrame(BenchReport report, HeadlessHost host)
    {
        // Ten seconds of warm-up: every once-a-second check has run and made what it keeps.
        for (var i = 0; i < 600; i++) host.Step();
        const int frames = 1000;
        // Created before the allocation counter is read, so that the stopwatch object itself is
        // not counted.
        var watch = new Stopwatch();
        var gc = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++) host.Step();
        watch.Stop();
        // Read before reporting: printing a figure allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - gc;
        report.Figure("hud_unchanged_frame_cpu", watch.Elapsed.TotalMilliseconds / frames, "ms");
        report.Figure("hud_unchanged_frame_alloc", allocated / (double)frames, "bytes");
    }

    /// <summary>Each popup: the first open (template build, layout, first geometry) and a later one.</summary>
    private static void OpenPopups(BenchReport report, HeadlessHost host)
    {
        var view = PopupView.api!;
        double worstFirst = 0, worstAgain = 0;
        foreach (var path in Popups)
        {
            // The popup is hidden and the host stepped once before the second Open, so that both
            // calls start from a closed popup. If none was found active, the hide is skipped.
            var first = Open(view, path, host, out var popup);
            popup?.Hide(true);
            host.Step();
            var again = Open(view, path, host, out popup);
            popup?.Hide(true);
            host.Step();
            // The range takes what follows the last slash, so a path ending in "/Shop" gives
            // popup_first_open_Shop. Without a slash LastIndexOf returns -1 and the whole path is
            // used. Reopening times are reported only as the worst of the set.
            report.Figure("popup_first_open_" + path[(path.LastIndexOf('/') + 1)..], first, "ms");
            worstFirst = Math.Max(worstFirst, first);
            worstAgain = Math.Max(worstAgain, again);
        }
        report.Figure("popup_first_open_worst", worstFirst, "ms");
        report.Figure("popup_open_again_worst", worstAgain, "ms");
    }

    /// <summary>
    /// Returns the milliseconds of the show call plus the canvas work, and gives back the popup so
    /// that the caller can hide it. The lookup and the extra host step come after the watch has
    /// stopped.
    /// </summary>
    private static double Open(PopupView view, string path, HeadlessHost host, out UIPopup? popup)
    {
        var watch = Stopwatch.StartNew();
        switch (path)
        {
            case PopupTemplates.Setting: PopupView.ShowPopupSetting(); break;
            case PopupTemplates.Shop: PopupView.ShowPopupShop(0); break;
            case PopupTemplates.CharacterCustom: PopupView.ShowPopupCharacterCustom(); break;
            case PopupTemplates.ListItem: PopupView.ShowPopupListItem(new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.All }); break;
            case PopupTemplates.Building: PopupView.ShowPopupBuilding(); break;
            // Takes the item of the first inventory cell, so the inventory must hold at least one
            // cell by now.
            case PopupTemplates.RefillBlock: PopupView.ShowPopupRefill(InventoryView.api!.itemViews[0].GetItem); break;
            case PopupTemplates.PlayerDead: PopupView.ShowPopupPlayerDead(); break;
            case PopupTemplates.Confirm: PopupView.ShowPopupConfirm("Buy", "Do you want to buy?", "Buy", "Cancel", null, null, false); break;
            case PopupTemplates.Mail: PopupView.ShowPopupMail(); break;
        }
        // The frame that shows it: its start, layout and geometry.
        UISystem.PrepareCanvases();
        watch.Stop();
        // The last active entry is taken as the one just opened, which holds only while earlier
        // popups have been hidden. The result is null when none is active.
        popup = view.uiPopups!.LastOrDefault(p => p.is_active);
        host.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Opening the inventory is not timed; each sample covers one GenerateList and the canvas work
    /// it causes. The host step between samples lets one rebuild finish before the next starts.
    /// </summary>
    private static void BlockList(BenchReport report, HeadlessHost host, InventoryView inventory)
    {
        inventory.OnClickOpenInventory();
        host.Step();
        var samples = new double[30];
        for (var i = 0; i < samples.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            inventory.GenerateList();
            UISystem.PrepareCanvases();
            samples[i] = watch.Elapsed.TotalMilliseconds;
            host.Step();
        }

        Array.Sort(samples);
        report.Figure("block_list_cells", inventory.lstItemView.Count, "count");
        // The median: index 15 of 30 sorted samples, the upper of the two middle ones, so a few
        // stalled rebuilds do not shift it.
        report.Figure("block_list_regenerate", samples[samples.Length / 2], "ms");
        inventory.OnClickCloseInventory();
        host.Steps(3);
    }

    private static void ShopTabs(BenchReport report, HeadlessHost host)
    {
        PopupView.ShowPopupShop(0);
        // Half a second lets the shop finish opening, which keeps that cost out of the first tab
        // sample.
        host.RunFor(0.5f);
        var shop = ShopPanel.api!;
        var bar = shop.tabsUIShop!;
        // At least 2, so that i % tabs differs from the tab before. With 2 it goes 1, 0, 1, 0;
        // with 5 it goes 1, 2, 3, 4, 0. The shop was opened on tab 0, so the first sample is a
        // real change too.
        var tabs = Math.Max(2, GameData.api!.dataDefaultSO!.listShopPackSO.Count);
        var samples = new List<double>();
        for (var i = 1; i <= 20; i++)
        {
            var watch = Stopwatch.StartNew();
            bar.UpdateContentForTab(i % tabs);
            UISystem.PrepareCanvases();
            samples.Add(watch.Elapsed.TotalMilliseconds);
            host.Step();
        }
        samples.Sort();
        report.Figure("shop_tab_change", samples[samples.Count / 2], "ms");
        shop.Hide(true);
        host.Steps(3);
    }

    private static void Fly(BenchReport report, HeadlessHost host, GameObject hud)
    {
        var fly = FlyAnim.instance!;
        var start = hud.GetComponentInChildren<GameView>()!.btnAddCoin!.transform;
        var target = hud.GetComponentInChildren<GameView>()!.btnAddDiamond!.transform;
        // Warm the pools and the tween pool, then measure frames with 20 icons in flight.
        for (var i = 0; i < 4; i++) fly.PlayAnimation(start, target, i % 2 == 0, 5);
        host.RunFor(1f);
        for (var i = 0; i < 4; i++) fly.PlayAnimation(start, target, i % 2 == 0, 5);
        // Past the start gaps: every icon is on its path.
        host.Steps(14);
        // Only TweenManager.Update is timed, without a host step, so layout and drawing are not in
        // the figure. The loop ends after ten frames or as soon as fewer than 20 icons are in
        // flight.
        var frames = 0;
        double ms = 0;
        var watch = new Stopwatch();
        var gc = GC.GetAllocatedBytesForCurrentThread();
        // Mid-flight frames: landings play their end sound, which is not the icons' own cost.
        while (fly.InFlight >= 20 && frames < 10)
        {
            watch.Restart();
            TweenManager.Update(1f / 60f, 1f / 60f);
            watch.Stop();
            ms += watch.Elapsed.TotalMilliseconds;
            frames++;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - gc;
        // NaN marks a run in which 20 icons were never seen in flight, rather than showing a cost
        // of zero.
        report.Figure("fly_20_icons_frame", frames > 0 ? ms / frames : double.NaN, "ms");
        report.Figure("fly_20_icons_alloc", frames > 0 ? bytes / (double)frames : double.NaN, "bytes");
    }
}
