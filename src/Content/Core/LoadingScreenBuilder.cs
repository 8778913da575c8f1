/*
 * Builds the two loading screens from one shared layout: the one shown at boot, and the one the
 * scene loader keeps for later scene changes. The private Screen method creates the common look
 * and returns the bar, label and background through out parameters, and each caller stores them in
 * its own controller. The boot screen starts visible, while everything under the loader starts
 * hidden. The loader also gets a small corner notice and a full-screen pause overlay.
 */
using Engine;
using Engine.UI;
using PGKit.Ads.Main;
using Vesk.Controller;
using Vesk.SceneManage;

namespace Vesk.Content.Core;

/// <summary>The boot screen ("LoadingScene") and the scene loader's loading screen and overlays.</summary>
public static class LoadingScreenBuilder
{
    /// <summary>
    /// One tip is picked at random each time Screen runs, so the boot screen and the loader's
    /// screen choose separately and then keep their text. The pick uses the array's length, so tips
    /// can be added or removed freely as long as one remains.
    /// </summary>
    public static readonly string[] Tips =
    {
        "Tip: hold to break a block, tap to place one.",
        "Tip: blocks you run out of refill over time.",
        "Tip: ready-made models can be built block by block.",
        "Tip: zombies come out at night. Keep a weapon close.",
        "Tip: pets can be ridden. Some of them fly.",
    };

    public static void BuildBootScene(Scene scene)
    {
        // The ad kit's front, table and gate stand in the boot scene and stay for the run.
        AdKitContent.BuildFront();
        AdKitContent.BuildGate();
        var canvas = UIFactory.CreateCanvas("BootCanvas", 100);
        var boot = canvas.gameObject.AddComponent<LoadingScene>();
        var screen = Screen(canvas.transform, "Boot", out var bar, out var label, out var background);
        screen.SetActive(true);
        boot.screen = screen;
        boot.sliderLoading = bar;
        boot.txtLoadingPercent = label;
        boot.background = background;
        // The controller receives every background, including number 0, which Screen has already
        // put up as the first picture.
        for (var i = 0; i < CoreArt.Backgrounds.Length; i++)
            boot.bgSprites.Add(CoreArt.BackgroundSprite(i));
    }

    /// <summary>The whole-run scene loader with its screen and two overlays, all hidden.</summary>
    public static SceneController BuildSceneController()
    {
        var holder = new GameObject("SceneController");
        var loader = holder.AddComponent<SceneController>();
        // The loader's canvas gets 200, against 100 for the boot canvas and 10 for the home
        // canvas, to keep its screens in front of both.
        var canvas = UIFactory.CreateCanvas("LoadingCanvas", 200);
        // Parenting the canvas to the holder ties the screens to the loader: whatever keeps or
        // destroys the holder does the same to them.
        canvas.transform.SetParent(holder.transform, false);
        var screen = Screen(canvas.transform, "PopupLoading", out var bar, out var label, out var background);
        screen.SetActive(false);
        loader.popupLoading = screen;
        loader.sliderProcess = bar;
        loader.txtProcess = label;
        loader.background = background;
        for (var i = 0; i < CoreArt.Backgrounds.Length; i++)
            loader.bgSprites.Add(CoreArt.BackgroundSprite(i));

        // This notice covers only a 240 by 70 patch by the lower right corner, so the rest of the
        // screen stays visible and usable.
        var fast = UIFactory.CreatePanel(canvas.transform, "PopupLoadingFast", UITheme.Panel);
        CoreUi.Place(fast, new Vector2(1f, 0f), new Vector2(-150f, 70f), new Vector2(240f, 70f));
        var fastLabel = UIFactory.CreateText(fast.transform, "Label", "Loading…", UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UIFactory.Stretch(CoreUi.Rect(fastLabel));
        fast.gameObject.SetActive(false);
        loader.popupLoadingFast = fast.gameObject;

        var pause = CoreUi.Backdrop(canvas.transform, "PopupLoadingBreak", null, UITheme.Overlay);
        // Backdrop turns raycasts off; they are turned on again so that the overlay catches clicks
        // meant for the game behind it while it is up.
        pause.raycastTarget = true;
        var card = UIFactory.CreatePanel(pause.transform, "Card", UITheme.Panel);
        CoreUi.Place(card, CoreUi.Center, Vector2.Zero, new Vector2(420f, 140f));
        var pauseLabel = CoreUi.Title(card.transform, "Label", "One moment…", UITheme.FontSizeTitle);
        UIFactory.Stretch(CoreUi.Rect(pauseLabel));
        pause.gameObject.SetActive(false);
        loader.popupLoadingBreak = pause.gameObject;
        return loader;
    }

    /// <summary>Picture, title, a bar with its percentage and a tip: the look of both loading screens.</summary>
    private static GameObject Screen(Transform parent, string name, out Slider bar, out Text label, out Image background)
    {
        // Leaves the root's active state to the caller, which sets it right after the call.
        var root = UIFactory.CreateUIObject(name, parent);
        UIFactory.Stretch(UIFactory.RectOf(root));
        background = CoreUi.Backdrop(root.transform, "Background", CoreArt.BackgroundSprite(0), Color.white);
        // The picture catches clicks, so nothing behind a loading screen can be pressed; the shade
        // above it lets them through to it.
        background.raycastTarget = true;
        var shade = CoreUi.Backdrop(root.transform, "Shade", null, new Color(0f, 0f, 0f, 0.25f));
        shade.raycastTarget = false;

        var title = CoreUi.Title(root.transform, "Title", "VESK", 150, UITheme.TextPrimary);
        CoreUi.Place(title, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 190f));
        var subtitle = CoreUi.Title(root.transform, "Subtitle", "Build  ·  Explore  ·  Survive", UITheme.FontSizeTitle, UITheme.Gold);
        CoreUi.Place(subtitle, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 60f));

        var plate = UIFactory.CreatePanel(root.transform, "BarPlate", new Color(0f, 0f, 0f, 0.45f), shadow: false);
        CoreUi.Place(plate, new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(980f, 120f));
        // Bar and percentage share the plate as parent, so moving the plate moves both. The bar
        // starts at 0 and the label at "0%", and the controller that receives them has to keep the
        // two in step.
        bar = CoreUi.Bar(plate.transform, "Bar", UITheme.Success);
        CoreUi.Place(bar, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 40f));
        label = UIFactory.CreateText(plate.transform, "Percent", "0%", UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        CoreUi.Place(label, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(200f, 36f));
        var tip = UIFactory.CreateText(root.transform, "Tip", Tips[Rand.Range(0, Tips.Length)], UITheme.FontSizeSmall, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        CoreUi.Place(tip, new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(1200f, 40f));
        return root;
    }
}
