/*
 * Builds the settings popup in code and fills the fields of SettingsPopup with the controls it
 * creates. Switch and SliderRow each make one row for the left column, where a layout group stacks
 * them in the order of the calls. The quality slider's row also gets three level names and a
 * QualityLabelManager that links them to the slider. The controls list on the right is created
 * empty, and its content transform is handed to the popup.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The settings popup: switches and sliders on the left, the controls list on the right.</summary>
internal static class SettingsTemplate
{
    /// <summary>The store page of "Rate us"; empty hides the button.</summary>
    public static string StoreLink = Environment.GetEnvironmentVariable("VESK_STORE_LINK") ?? string.Empty;

    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<SettingsPopup>(root, "Settings", new Vector2(1500f, 880f), out var card, out var close);
        popup.layerPopup = 1;
        popup.btnClose = close;
        popup.selectedSprite = UISprites.Check;
        popup.sliderHandleDesiredHeight = 40f;
        // The link is copied when the popup is built, so a new StoreLink must be set before Build
        // runs to have an effect.
        popup.storeLink = StoreLink;

        var left = UIFactory.CreateUIObject("Options", card);
        UiKit.Place(left, new Vector2(0f, 1f), new Vector2(380f, -470f), new Vector2(660f, 700f));
        // The group sets the width of the rows but leaves their height alone, so each row must set
        // its own. Five switches of 72, two sliders of 96 and six gaps of 14 take 636 of the 700
        // units; one more switch would need 722.
        var column = left.AddComponent<VerticalLayoutGroup>();
        column.spacing = 14f;
        column.childControlWidth = true;
        column.childControlHeight = false;
        column.childForceExpandHeight = false;
        popup.soundToggle = Switch(left.transform, "Sound");
        popup.vfxToggle = Switch(left.transform, "Effects");
        popup.dayNightToggle = Switch(left.transform, "Day and night");
        popup.notiToggle = Switch(left.transform, "Notifications");
        popup.preprocessingToggle = Switch(left.transform, "Post-processing");
        popup.sliderFieldOfView = SliderRow(left.transform, "Field of view", 0.5f, 1.5f, false, out _);
        // Whole steps from 0 to 2 give three values, one for each name below; changing the range
        // means changing the names and the loop too.
        popup.sliderQuality = SliderRow(left.transform, "Quality", 0f, 2f, true, out var qualityRow);
        var labels = qualityRow.gameObject.AddComponent<QualityLabelManager>();
        labels.sliderQuality = popup.sliderQuality;
        var names = new[] { "Low", "Medium", "High" };
        for (var i = 0; i < 3; i++)
        {
            var label = UiKit.Label(qualityRow, "Level" + i, names[i], UITheme.FontSizeSmall, UITheme.TextSecondary, TextAnchor.MiddleCenter);
            UIFactory.Place(UIFactory.RectOf(label), new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(290f + i * 170f, -4f), new Vector2(160f, 26f));
            // Only the label of an existing entry is set, so the manager must already hold at
            // least three entries when the component has been added.
            labels.labels[i].label = label;
        }
        popup.qualityLabel = labels;

        popup.btnRateUs = UiKit.IconLabelButton(card, "RateUs", UISprites.Star, "Rate us", UITheme.Warning, new Vector2(300f, 84f), out _, out _);
        UiKit.Place(popup.btnRateUs, new Vector2(0f, 0f), new Vector2(240f, 70f), new Vector2(300f, 84f));

        var controls = UiKit.Title(card, "ControlsTitle", "Controls", UITheme.FontSizeTitle - 2);
        UiKit.Place(controls, new Vector2(1f, 1f), new Vector2(-360f, -110f), new Vector2(600f, 50f));
        var list = UIFactory.CreateScrollView(card, "ControlsList", out var content, 4f);
        UiKit.Place(list, new Vector2(1f, 1f), new Vector2(-360f, -470f), new Vector2(640f, 640f));
        popup.controlsContent = content;
    }

    /// <summary>
    /// Makes a row with its caption on the left and the toggle on the right. The width of 0 is left
    /// to the column's layout group, and the toggle's own caption stays empty because the row
    /// already has one.
    /// </summary>
    private static Toggle Switch(Transform parent, string label)
    {
        var row = UIFactory.CreatePanel(parent, label + "Row", UiKit.Cell, shadow: false);
        UIFactory.RectOf(row).sizeDelta = new Vector2(0f, 72f);
        var text = UiKit.Label(row.transform, "Label", label, UITheme.FontSizeBody + 4);
        UIFactory.Place(UIFactory.RectOf(text), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(400f, 50f));
        var toggle = UIFactory.CreateToggle(row.transform, "Toggle", "", true);
        UIFactory.Place(UIFactory.RectOf(toggle), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(52f, 44f));
        return toggle;
    }

    /// <summary>
    /// Makes a taller row than Switch does and returns the slider, with the row as an out value so
    /// that the caller can add to it. Caption and slider sit 8 units above the middle, which leaves
    /// space for the quality names at the bottom edge.
    /// </summary>
    private static Slider SliderRow(Transform parent, string label, float min, float max, bool whole, out RectTransform row)
    {
        var panel = UIFactory.CreatePanel(parent, label + "Row", UiKit.Cell, shadow: false);
        row = UIFactory.RectOf(panel);
        row.sizeDelta = new Vector2(0f, 96f);
        var text = UiKit.Label(panel.transform, "Label", label, UITheme.FontSizeBody + 4);
        UIFactory.Place(UIFactory.RectOf(text), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 8f), new Vector2(200f, 50f));
        var slider = UIFactory.CreateSlider(panel.transform, "Slider", min, max, min, whole);
        UIFactory.Place(UIFactory.RectOf(slider), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 8f), new Vector2(400f, 44f));
        return slider;
    }
}
