using Vesk.Controller.InputHandle;

namespace Vesk.UI
{
    /// <summary>The short key names the HUD shows beside its controls, read from the key-binding table (the F1 help's data).</summary>
    public static class KeyHints
    {
        /// <summary>The first key of an action's row, shortened; empty for an action without keys.</summary>
        public static string For(string action)
        {
            var row = KeyBindingTable.Current.Find(action);
            return row == null || row.keys.Length == 0 ? string.Empty : Short(row.keys[0]);
        }

        /// <summary>A key name of the engine's key codes as a player reads it on a keycap.</summary>
        public static string Short(string key) => key switch
        {
            "Escape" => "Esc",
            "CapsLock" => "Caps",
            "LeftShift" or "RightShift" => "Shift",
            "LeftControl" or "RightControl" => "Ctrl",
            "LeftAlt" or "RightAlt" => "Alt",
            "Return" => "Enter",
            "UpArrow" => "Up",
            "DownArrow" => "Down",
            "LeftArrow" => "Left",
            "RightArrow" => "Right",
            _ when key.StartsWith("Alpha", StringComparison.Ordinal) => key[5..],
            _ when key.StartsWith("Keypad", StringComparison.Ordinal) => "Num " + key[6..],
            _ => key,
        };
    }
}
