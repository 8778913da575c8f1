/*
 * Fills the settings popup's controls list with one line per key binding, keys on the left and
 * their effect on the right. Start calls it once; it only adds lines, so a second call would
 * repeat the list.
 */
using Engine;
using Engine.UI;
using Vesk.Controller.InputHandle;

namespace Vesk.UI
{
    public partial class SettingsPopup
    {
        /// <summary>The key-binding table's rows, read-only: the keys, then what they reach.</summary>
        partial void BuildControlsList()
        {
            if (controlsContent == null)
                return;
            foreach (var row in KeyBindingTable.Current.bindings)
            {
                // Bindings without an input get no line.
                if (string.IsNullOrEmpty(row.input))
                    continue;
                var line = UIFactory.CreateUIObject("Control " + row.action, controlsContent);
                UIFactory.RectOf(line).sizeDelta = new Vector2(0f, 40f);
                line.AddComponent<LayoutElement>().preferredHeight = 40f;
                // Escaped so that a key such as "<" is shown as text and not read as markup.
                var keys = UIFactory.CreateText(line.transform, "Keys", RichText.Escape(row.input), UITheme.FontSizeSmall, UITheme.Gold);
                keys.fontStyle = FontStyle.Bold;
                UIFactory.Place(UIFactory.RectOf(keys), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(230f, 36f));
                var reaches = UIFactory.CreateText(line.transform, "Reaches", RichText.Escape(row.reaches), UITheme.FontSizeSmall, UITheme.TextPrimary);
                var rect = UIFactory.RectOf(reaches);
                rect.anchorMin = new Vector2(0f, 0f);
                rect.anchorMax = new Vector2(1f, 1f);
                // The keys column starts at 8 and is 230 wide, ending at 238; the second column
                // begins at 246, leaving a gap of 8, and stretches with the line.
                rect.offsetMin = new Vector2(246f, 0f);
                rect.offsetMax = new Vector2(-4f, 0f);
            }
        }
    }
}
