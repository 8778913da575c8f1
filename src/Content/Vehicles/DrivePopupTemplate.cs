/*
 * Builds the drive popup's object tree in code and wires it to UIDriveControl. Build makes each
 * press-and-hold control through Hold, sets the one flag that tells what the button does, and then
 * hands the buttons to the popup as a list. The raise and lower group, the gun pad and the
 * crosshair start inactive and are passed to the popup by reference. Positions are offsets from a
 * screen corner or the centre, so the controls keep to their edges when the popup's size changes.
 */
using Engine;
using Engine.UI;
using Vesk.Content.Player;
using Vesk.UI;
using Vesk.UI.Drive;
using Vesk.UI.Drive.Button;

namespace Vesk.Content.Vehicles;

/// <summary>
/// "UI/PopupDriveMode": the drive controls. Bottom left, steer left and right; bottom right,
/// accelerate, brake and reverse; above them the raise and lower pair of flying vehicles and the
/// vehicle-gun aim pad; top left, get out; the drive crosshair in the middle.
/// </summary>
internal static class DrivePopupTemplate
{
    private static readonly Color Idle = new(0.07f, 0.09f, 0.15f, 0.55f);
    private static readonly Color Held = new(0.98f, 0.8f, 0.2f, 0.85f);

    public static void Build(GameObject root)
    {
        UIFactory.Stretch(UIFactory.RectOf(root));
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<UIDriveControl>();
        popup.layerPopup = 0;
        popup.block_touch_screen = true;
        popup.block_btn_action = true;
        popup.block_btn_menu = true;
        popup.hide_banner_on_show = false;

        // The steering pair stays left of the block hotbar and its list button, which stay on screen.
        var left = Hold(root.transform, "ButtonLeft", UISprites.ArrowLeft, null, new Vector2(0f, 0f), new Vector2(120f, 170f), 190f);
        // The two steering circles are 190 wide with centres 200 apart, which leaves a gap of 10
        // between them (25 to 215, then 225 to 415).
        left.steerLeft = true;
        var right = Hold(root.transform, "ButtonRight", UISprites.ArrowRight, null, new Vector2(0f, 0f), new Vector2(320f, 170f), 190f);
        right.steerRight = true;
        // Offsets from the bottom right corner are negative in x to go inwards. This button covers
        // heights 195 to 405 and reverse covers 15 to 165, so a thumb has 30 units between them.
        var accelerate = Hold(root.transform, "ButtonAccelerate", UISprites.ArrowUp, null, new Vector2(1f, 0f), new Vector2(-210f, 300f), 210f);
        accelerate.accelerate = true;
        var reverse = Hold(root.transform, "ButtonReverse", UISprites.ArrowDown, null, new Vector2(1f, 0f), new Vector2(-210f, 90f), 150f);
        reverse.reverse = true;
        var brake = Hold(root.transform, "ButtonBrake", null, "BRAKE", new Vector2(1f, 0f), new Vector2(-440f, 160f), 160f);
        brake.brake = true;

        // The group is stretched over the popup so that its children's corner anchors still refer
        // to the popup's corner, and one SetActive shows or hides the pair.
        var raiseLower = UIFactory.CreateUIObject("GroupRaiseLower", root.transform);
        UIFactory.Stretch(UIFactory.RectOf(raiseLower));
        // Over the hotbar's right end, clear of it.
        var raise = Hold(raiseLower.transform, "ButtonRaise", UISprites.ArrowUp, "UP", new Vector2(1f, 0f), new Vector2(-660f, 440f), 150f);
        raise.raise = true;
        var lower = Hold(raiseLower.transform, "ButtonLower", UISprites.ArrowDown, "DOWN", new Vector2(1f, 0f), new Vector2(-660f, 265f), 150f);
        lower.lower = true;
        raiseLower.SetActive(false);
        popup.objRaiseLower = raiseLower;
        // Raise and lower are listed even while their group is inactive. A new hold button must be
        // added here too, or the popup's list will lack it.
        popup.actionDriveButtons = new List<ActionDriveButton> { accelerate, brake, reverse, left, right, raise, lower };

        var getOut = UIFactory.CreateIconButton(root.transform, "ButtonGetOut", PlayerIcons.GetOff, Idle, 120f);
        UIFactory.Place(UIFactory.RectOf(getOut), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(110f, -260f), new Vector2(120f, 120f));
        // Getting out is a plain click, so it stays out of the hold list.
        getOut.onClick.AddListener(popup.OnGetOutVehicle);

        var pad = PlayerHud.Pad(root.transform, "PadVehicleGun", PlayerIcons.Attack, PlayerChannels.VehicleAttack, new Vector2(-470f, 470f), 170f);
        pad.gameObject.SetActive(false);
        popup.joystickAtk = pad;

        var crosshair = UIFactory.CreateImage(root.transform, "Crosshair", PlayerIcons.Scope, new Color(1f, 1f, 1f, 0.9f));
        // The crosshair sits mid-screen and must not take the touches that land there.
        crosshair.raycastTarget = false;
        UIFactory.Place(UIFactory.RectOf(crosshair), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        crosshair.gameObject.SetActive(false);
        popup.crosshair = crosshair;
    }

    /// <summary>A round press-and-hold button with an icon or a word, yellow while held.</summary>
    private static ActionDriveButton Hold(Transform parent, string name, Sprite? icon, string? word, Vector2 anchor, Vector2 at, float size)
    {
        var go = UIFactory.CreateUIObject(name, parent);
        UIFactory.Place(UIFactory.RectOf(go), anchor, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        var back = go.AddComponent<Image>();
        back.sprite = UISprites.Circle;
        back.color = Idle;
        // Children draw in the order they are made: the held circle covers the idle one, and the
        // icon and word made after it stay visible on top. Only the back image is left to catch
        // touches.
        var held = UIFactory.CreateImage(go.transform, "Held", UISprites.Circle, Held);
        held.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(held));
        held.enabled = false;
        if (icon != null)
        {
            var ic = UIFactory.CreateIcon(go.transform, "Icon", icon, UITheme.TextPrimary, size * 0.5f);
            ic.raycastTarget = false;
            // With a word, the icon moves up to make room. At size 150 the icon is 75 high and
            // raised by 15, so it ends 22.5 below the centre, while the 40 high label, lowered by
            // 45, begins 25 below it.
            UIFactory.Place(UIFactory.RectOf(ic), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), word != null ? new Vector2(0f, size * 0.1f) : Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        }
        // A word without an icon, as on the brake, is centred and set larger.
        if (word != null)
        {
            var label = UIFactory.CreateText(go.transform, "Label", word, icon != null ? 22 : 30, UITheme.TextPrimary, TextAnchor.MiddleCenter);
            label.fontStyle = FontStyle.Bold;
            label.raycastTarget = false;
            UIFactory.Place(UIFactory.RectOf(label), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), icon != null ? new Vector2(0f, -size * 0.3f) : Vector2.Zero, new Vector2(size, 40f));
        }
        var button = go.AddComponent<ActionDriveButton>();
        button.pressedLook = held;
        return button;
    }
}
