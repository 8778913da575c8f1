using System.Text;
using Engine;
using Engine.UI;

namespace Vesk.Controller.InputHandle
{
    /// <summary>The desktop controls, listed from the key table; F1 shows and hides it, F3 the debug lines.</summary>
    public sealed class KeyHelpOverlay : Behaviour
    {
        public const string HelpAction = "help", DebugAction = "debug.overlay";

        public GameObject? panel;
        public Text? keysText, reachesText;
        public KeyBindingTable? table;

        private KeyBindingTable Table => table ??= KeyBindingTable.Current;

        protected override void Start()
        {
            Fill();
            if (panel != null) panel.SetActive(false);
        }

        /// <summary>One line per row the table shows (rows without an input name continue the line above).</summary>
        public void Fill()
        {
            var keys = new StringBuilder();
            var reaches = new StringBuilder();
            foreach (var b in Table.bindings)
            {
                if (string.IsNullOrEmpty(b.input)) continue;
                keys.AppendLine(RichText.Escape(b.input));
                reaches.AppendLine(RichText.Escape(b.reaches));
            }
            if (keysText != null) keysText.text = keys.ToString();
            if (reachesText != null) reachesText.text = reaches.ToString();
        }

        public bool isShown => panel != null && panel.activeSelf;

        protected override void Update()
        {
            if (InputField.focused != null) return;
            if (Table.Down(HelpAction) && panel != null) panel.SetActive(!panel.activeSelf);
            if (Table.Down(DebugAction)) Engine.Debug.overlay = !Engine.Debug.overlay;
        }
    }
}
