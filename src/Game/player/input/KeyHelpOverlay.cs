using System.Text;
using Engine;
using Engine.UI;

namespace Vesk.Controller.InputHandle
{
    /// <summary>The desktop controls, listed from the key table; F1 shows and hides it, F3 the debug lines.</summary>
    public sealed class KeyHelpOverlay : Behaviour
    {
        public const string HelpAction = "help", DebugAction = "debug.overlay";

        /// <summary>Over the HUD and the game's windows, under the loading screens.</summary>
        public const int SortingOrder = 60;

        public GameObject? panel;
        public Text? keysText, reachesText;
        public KeyBindingTable? table;

        private KeyBindingTable Table => table ??= KeyBindingTable.Current;
        private GameObject? _canvas;

        protected override void Start()
        {
            Fill();
            if (panel == null) return;
            panel.SetActive(false);
            // The panel is built inside the movement HUD, whose canvas lies under the game's HUD and
            // windows: it moves to a canvas of its own on top.
            var canvas = UIFactory.CreateCanvas("ControlsHelp", SortingOrder);
            _canvas = canvas.gameObject;
            panel.transform.SetParent(canvas.transform, false);
        }

        protected override void OnDestroy()
        {
            if (_canvas != null) Destroy(_canvas);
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
