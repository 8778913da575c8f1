/*
 * Builds the movement HUD in code and wires it to two components on the root: DualTouchController,
 * which gets the rects and pads, and GameInputView, which gets the objects, toggles and sprites.
 * Build makes these two first and fills their fields as it creates each control under one
 * container, then adds the key help directly under the root. The pads are tied to the game through
 * the channels of PlayerChannels, while toggles and some menu buttons call the static api objects
 * when used. The small helpers below fix the anchor and look of each kind of control.
 * BuildScopeOverlay stands apart: the camera rig calls it and switches its result.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Controller.InputHandle;
using Vesk.Joystick;
using Vesk.ScriptableObjects.Channels;

namespace Vesk.Content.Player;

/// <summary>
/// "UI/MovementHud": the input HUD the touch controller reads. Left, the move joystick; right, the
/// action group (jump, fly and run toggles, get-off, fly up and down) and the attack, hook and
/// scope pads; top right, the menu group (camera, home, settings, quest, building list).
/// </summary>
public static class PlayerHud
{
    public const int SortingOrder = 10;
    /// <summary>
    /// Resting colour of buttons, toggles and pad knobs. It shares its name with the UI class: in
    /// an expression Button means this colour, as a return type it means the class.
    /// </summary>
    private static readonly Color Button = new(0.07f, 0.09f, 0.15f, 0.55f);
    /// <summary>
    /// Back colour of a toggle that is on.
    /// </summary>
    private static readonly Color Pressed = new(0.98f, 0.8f, 0.2f, 0.85f);

    public static void Build(GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Positions and sizes below are in units of a 1920 by 1080 screen; the match of 0.5 weighs
        // width and height equally when the real screen differs.
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();
        var rootRect = UIFactory.RectOf(root);

        // Parent of the controls, handed to the view as containerUI. The help made by BuildHelp
        // sits outside it, so switching the container off leaves the help in place.
        var container = UIFactory.CreateUIObject("Container", root.transform);
        UIFactory.Stretch(UIFactory.RectOf(container));

        var touch = root.AddComponent<DualTouchController>();
        var view = root.AddComponent<GameInputView>();
        view.containerUI = container;

        // Move joystick: its area is the lower left quarter; the picture sits where the finger lands.
        var area = UIFactory.CreateUIObject("JoystickArea", container.transform);
        UIFactory.Place(UIFactory.RectOf(area), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(700, 560));
        touch.btnJoysick = UIFactory.RectOf(area);
        var stick = UIFactory.CreateImage(area.transform, "Joystick", UISprites.Ring, new Color(1f, 1f, 1f, 0.55f));
        // The ring and its knob ignore raycasts, so a press on the picture reaches the area behind
        // it, whose rect is the one given to the touch controller.
        stick.raycastTarget = false;
        var stickRect = UIFactory.Place(UIFactory.RectOf(stick), Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(260, 250), new Vector2(300, 300));
        var knob = UIFactory.CreateImage(stick.transform, "Knob", UISprites.Circle, new Color(1f, 1f, 1f, 0.8f));
        knob.raycastTarget = false;
        var knobRect = UIFactory.Place(UIFactory.RectOf(knob), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var picture = stick.gameObject.AddComponent<JoystickMobile>();
        picture.rect = stickRect;
        picture.pin = knobRect;
        picture.container = rootRect;
        picture.max_pos = 100f;

        // Land and water groups: the jump button belongs to the land group.
        var ground = Group(container, "GroupOnGround");
        var water = Group(container, "GroupInWater");
        // The HUD starts in its land state. The two groups cover the same space, so one should be
        // active at a time.
        water.SetActive(false);
        touch.groupOnGround = ground;
        touch.groupInWater = water;
        view.groupOnGround = ground;
        view.groupInWater = water;

        var jump = RoundButton(ground.transform, "ButtonJump", PlayerIcons.Jump, new Vector2(-250, 190), 170);
        touch.btnJump = UIFactory.RectOf(jump);
        view.btnJump = jump;

        var run = ToggleButton(ground.transform, "ToggleRunWalk", PlayerIcons.Run, new Vector2(-460, 130), 110);
        // The api is looked up at each change, not when the HUD is built, so the HUD may exist
        // before it. While it is null the toggle still changes colour but nothing else happens.
        run.onValueChanged.AddListener(on => GameInputView.api?.ToggleRun(on));
        touch.btnRunWalk = UIFactory.RectOf(run);
        view.toggleRunWalk = run;
        // Twin of the run toggle for the water group, in the same spot and with the same action,
        // so switching groups does not move it. The view alone gets a reference to it, and nothing
        // here copies the on state from one twin to the other.
        var swim = ToggleButton(water.transform, "ToggleSwimRun", PlayerIcons.Run, new Vector2(-460, 130), 110);
        swim.onValueChanged.AddListener(on => GameInputView.api?.ToggleRun(on));
        view.toggleSwim = swim;

        var fly = ToggleButton(ground.transform, "ToggleFly", PlayerIcons.Fly, new Vector2(-110, 390), 110);
        fly.onValueChanged.AddListener(on => GameInputView.api?.ToggleFly(on));
        touch.btnFlyToggle = UIFactory.RectOf(fly);
        view.toggleFly = fly;
        // Water twin of the fly toggle, paired in the same way as the swim toggle above.
        var flySwim = ToggleButton(water.transform, "ToggleFlySwim", PlayerIcons.Fly, new Vector2(-110, 390), 110);
        flySwim.onValueChanged.AddListener(on => GameInputView.api?.ToggleFly(on));
        view.toggleFlySwim = flySwim;

        // A child of the container and not of the land group, so it can be shown in either state;
        // it starts hidden.
        var flyGroup = Group(container, "GroupFlyOption");
        flyGroup.SetActive(false);
        view.groupButtonFlyOption = flyGroup;
        var up = RoundButton(flyGroup.transform, "ButtonFlyUp", PlayerIcons.Up, new Vector2(-250, 290), 150);
        // Centred 180 below the up button; with both 150 across, a gap of 30 remains between them.
        var down = RoundButton(flyGroup.transform, "ButtonFlyDown", PlayerIcons.Down, new Vector2(-250, 110), 150);
        touch.btnFlyUp = UIFactory.RectOf(up);
        touch.btnFlyDown = UIFactory.RectOf(down);

        var ride = RoundButton(container.transform, "ButtonGetOff", PlayerIcons.GetOff, new Vector2(-600, 300), 120);
        // Hidden from the start, like the attack and scope pads below; the hook pad is left
        // visible.
        ride.SetActive(false);
        touch.btnRide = UIFactory.RectOf(ride);
        view.btnRide = ride;

        // The action pads.
        var attack = Pad(container.transform, "PadAttack", PlayerIcons.Attack, PlayerChannels.Attack, new Vector2(-470, 330), 170);
        attack.gameObject.SetActive(false);
        touch.attackPad = attack;
        view.btnAttack = attack.gameObject;
        view.iconJoystickAttack = attack.iconJoystick;
        // The view receives both pictures along with the attack pad's icon image, so that one pad
        // can show either.
        view.spriteAttack = PlayerIcons.Attack;
        view.spriteHook = PlayerIcons.Hook;
        var hook = Pad(container.transform, "PadHook", PlayerIcons.Hook, PlayerChannels.Rope, new Vector2(-640, 470), 120);
        touch.hookPad = hook;
        view.btnHook = hook.gameObject;
        var scope = Pad(container.transform, "PadScope", PlayerIcons.Scope, PlayerChannels.Scope, new Vector2(-470, 560), 120);
        scope.gameObject.SetActive(false);
        touch.scopePad = scope;
        view.btnScopeMode = scope.gameObject;

        // The menu group, top right.
        var camera = TopButton(container.transform, "ButtonCamera", PlayerIcons.Camera, 0);
        camera.onClick.AddListener(() => GameView.api?.OnChangeCamera());
        touch.btnChangeCamera = UIFactory.RectOf(camera);
        var home = TopButton(container.transform, "ButtonHome", UISprites.Home, 1);
        home.onClick.AddListener(() =>
        {
            // An explicit null test, because a missing GameView needs the other way home rather
            // than no action.
            if (GameView.api != null) GameView.api.OnClickHome();
            else World.GameScene.WorldSceneParts.GoHome();
        });
        touch.btnHome = UIFactory.RectOf(home);
        // This button and the next two get no click listener here; their rects are passed to the
        // touch controller.
        touch.btnSetting = UIFactory.RectOf(TopButton(container.transform, "ButtonSettings", UISprites.Gear, 2));
        touch.btnQuest = UIFactory.RectOf(TopButton(container.transform, "ButtonQuest", PlayerIcons.Quest, 3));
        touch.btnBuildList = UIFactory.RectOf(TopButton(container.transform, "ButtonBuilding", PlayerIcons.Building, 4));

        BuildHelp(root);
    }

    /// <summary>The controls help (F1), listed from the key table, and the hint that opens it.</summary>
    private static void BuildHelp(GameObject root)
    {
        // A child of the root, as is the panel below, and made after the container.
        var hint = UIFactory.CreateText(root.transform, "HelpHint", "F1  Controls", 22, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleCenter);
        hint.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(hint), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(260, 34));
        var overlay = root.AddComponent<KeyHelpOverlay>();
        var panel = UIFactory.CreatePanel(root.transform, "HelpPanel", new Color(0.05f, 0.07f, 0.12f, 0.92f));
        // The backdrop takes no raycasts, so it does not block the controls it covers.
        panel.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(panel), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 930));
        var title = UIFactory.CreateText(panel.transform, "Title", "Controls", 38, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        UIFactory.Place(UIFactory.RectOf(title), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(600, 50));
        // The columns sit side by side in the 1240 wide panel: keys from 40 to 370, aligned right,
        // and descriptions from 400 to 1200, aligned left. Each key thus ends next to its text,
        // with a gap of 30.
        overlay.keysText = Column(panel.transform, "Keys", 40, 330, UITheme.Gold, TextAnchor.UpperRight);
        overlay.reachesText = Column(panel.transform, "Reaches", 400, 800, UITheme.TextPrimary, TextAnchor.UpperLeft);
        overlay.panel = panel.gameObject;
    }

    /// <summary>
    /// Both help columns come from here because their rows line up only while font size, line
    /// spacing, top and height are equal. Change these for both or for neither.
    /// </summary>
    private static Text Column(Transform parent, string name, float x, float width, Color color, TextAnchor anchor)
    {
        // Every row of the key table fits (31 rows at 25 units a line).
        var text = UIFactory.CreateText(parent, name, "", 21, color, anchor);
        text.raycastTarget = false;
        text.lineSpacing = 1.2f;
        // Starts 90 below the panel's top, clear of the title that ends at 76, and ends at 910 of
        // 930. With lines of 21 × 1.2 = 25.2 units, 820 holds 32 rows; a longer key table needs a
        // smaller font or a taller panel.
        UIFactory.Place(UIFactory.RectOf(text), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -90), new Vector2(width, 820));
        return text;
    }

    /// <summary>
    /// Stretched over its parent, so an offset from the bottom right corner means the same place in
    /// any group.
    /// </summary>
    private static GameObject Group(GameObject parent, string name)
    {
        var go = UIFactory.CreateUIObject(name, parent.transform);
        UIFactory.Stretch(UIFactory.RectOf(go));
        return go;
    }

    /// <summary>
    /// The offset runs from the parent's bottom right corner to the button's centre, so x is
    /// negative and y positive. Jump at (-250, 190) with size 170 covers x from -335 to -165 and y
    /// from 105 to 275.
    /// </summary>
    private static GameObject RoundButton(Transform parent, string name, Sprite icon, Vector2 fromBottomRight, float size)
    {
        var button = UIFactory.CreateIconButton(parent, name, icon, Button, size);
        UIFactory.Place(UIFactory.RectOf(button), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), fromBottomRight, new Vector2(size, size));
        return button.gameObject;
    }

    private static Toggle ToggleButton(Transform parent, string name, Sprite icon, Vector2 fromBottomRight, float size)
    {
        var go = UIFactory.CreateUIObject(name, parent);
        UIFactory.Place(UIFactory.RectOf(go), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), fromBottomRight, new Vector2(size, size));
        var back = go.AddComponent<Image>();
        back.sprite = UISprites.Circle;
        // Set by hand to the off colour, because the listener below runs on changes only.
        back.color = Button;
        var ic = UIFactory.CreateIcon(go.transform, "Icon", icon, UITheme.TextPrimary, size * 0.55f);
        UIFactory.Place(UIFactory.RectOf(ic), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = back;
        toggle.colors = UITheme.Tints;
        // The built-in transition is off; the listener added below shows the on state by
        // recolouring the back. It is added before Build's own listeners.
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        toggle.onValueChanged.AddListener(on => back.color = on ? Pressed : Button);
        return toggle;
    }

    private static Button TopButton(Transform parent, string name, Sprite icon, int slot)
    {
        var button = UIFactory.CreateIconButton(parent, name, icon, Button, 86);
        // Slots count from the right edge towards the left, 100 apart, leaving 14 between buttons
        // 86 wide: slot 0 starts 30 from the edge, slot 4 starts 430 from it.
        UIFactory.Place(UIFactory.RectOf(button), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30 - slot * 100, -30), new Vector2(86, 86));
        return button;
    }

    /// <summary>An action pad: a body (with a knob child) that dims while pressed, and its icon (idle and pressed pictures).</summary>
    public static UIJoystick Pad(Transform parent, string name, Sprite icon, InputChannelSO channel, Vector2 fromBottomRight, float size)
    {
        var go = UIFactory.CreateUIObject(name, parent);
        UIFactory.Place(UIFactory.RectOf(go), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), fromBottomRight, new Vector2(size, size));
        var hit = go.AddComponent<Image>();
        hit.sprite = UISprites.Circle;
        // Practically invisible, but still an image over the whole pad, there to receive the
        // presses for the components on this object.
        hit.color = new Color(0f, 0f, 0f, 0.001f);
        var bodyGo = UIFactory.CreateUIObject("Body", go.transform);
        UIFactory.Stretch(UIFactory.RectOf(bodyGo));
        var group = bodyGo.AddComponent<CanvasGroup>();
        // The whole body, icon included, lets raycasts through, so presses land on the hit image
        // behind it, where the event trigger sits. Without this the visible parts would catch
        // them.
        group.blocksRaycasts = false;
        var knob = UIFactory.CreateImage(bodyGo.transform, "Knob", UISprites.Circle, Button);
        knob.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(knob));
        var ic = UIFactory.CreateIcon(knob.transform, "Icon", icon, UITheme.TextPrimary, size * 0.55f);
        UIFactory.Place(UIFactory.RectOf(ic), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        var pad = go.AddComponent<UIJoystick>();
        pad._background = group;
        // Stored as given; two pads with the same channel object would both feed the same
        // listeners.
        pad._inputChannelSO = channel;
        pad.eventTrigger = go.AddComponent<EventTrigger>();
        pad.iconJoystick = ic;
        // The order matters: the idle picture comes first, the pressed one second.
        pad.lstSpriteIcon = new List<Sprite> { icon, PlayerIcons.Pressed(icon) };
        return pad;
    }

    /// <summary>The scope overlay: a dark ring around a clear sight with cross hairs; shown while scoped.</summary>
    public static GameObject BuildScopeOverlay(Transform parent)
    {
        // A canvas of its own, so it can be shown or hidden without touching the movement HUD.
        var canvas = UIFactory.CreateCanvas("ScopeOverlay", 5);
        canvas.transform.SetParent(parent, false);
        var ring = UIFactory.CreateImage(canvas.transform, "Sight", UISprites.Ring, new Color(0f, 0f, 0f, 0.85f));
        // Neither the ring nor the cross takes raycasts, so the controls remain usable while the
        // sight covers the screen.
        ring.raycastTarget = false;
        ring.preserveAspect = true;
        UIFactory.Place(UIFactory.RectOf(ring), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 900));
        var cross = UIFactory.CreateImage(canvas.transform, "Cross", PlayerIcons.Scope, new Color(0f, 0f, 0f, 0.9f));
        cross.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(cross), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        // Returned switched off; the camera rig keeps it as objScope, and whoever enters scope
        // mode has to activate it.
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
