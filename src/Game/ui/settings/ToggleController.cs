/*
 * Ties small settings widgets to the engine's input events. ToggleController copies one toggle's
 * state onto a pair of icons, SettingsSlider keeps a row of toggles exclusive and colours the
 * image at the same index, and LinkOpener turns a click position into a link to open. The three
 * share no state; each attaches to its event source or text in Start and then reacts to callbacks.
 */
using Engine;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>Shows a selected icon while its toggle is on and an unselected one while it is off.</summary>
    public class ToggleController : Behaviour
    {
        public Toggle? toggle;
        public GameObject? selectedIcon;
        public GameObject? unselectedIcon;

        protected override void Start()
        {
            // An assigned toggle wins, then one already on this object; only when both are missing
            // is a new one added.
            toggle ??= GetComponent<Toggle>() ?? gameObject.AddComponent<Toggle>();
            toggle.onValueChanged.AddListener(Refresh);
            // The listener hears changes only, so the starting state has to be drawn by hand once.
            Refresh(toggle.isOn);
        }

        protected override void OnEnable()
        {
            // An unassigned toggle stays null until Start has resolved it; Start then draws the
            // first state itself.
            if (toggle != null)
                Refresh(toggle.isOn);
        }

        protected override void OnDestroy() => toggle?.onValueChanged.RemoveListener(Refresh);

        private void Refresh(bool on)
        {
            selectedIcon?.SetActive(on);
            unselectedIcon?.SetActive(!on);
        }
    }

    /// <summary>A row of mutually exclusive toggles drawn as a segmented selector.</summary>
    public class SettingsSlider : Behaviour
    {
        public List<Toggle> toggles = new();
        public List<Image> toggleImages = new();
        public Color selectedColor = new(1f, 1f, 1f, 1f);
        public Color unselectedColor = new(1f, 1f, 1f, 0f);

        protected override void Start()
        {
            // Runs before the listeners are attached, so switching the other toggles off here does
            // not call back into this method.
            OnToggleChanged(2, true);
            for (var i = 0; i < toggles.Count; i++)
            {
                // A for loop's variable is shared by every lambda made in it, so each listener
                // needs its own copy; otherwise all would report toggles.Count.
                var index = i;
                toggles[i]?.onValueChanged.AddListener(on => OnToggleChanged(index, on));
            }
        }

        public void OnToggleChanged(int toggleIndex, bool isOn)
        {
            // Clearing the other toggles below raises their own change events with false;
            // returning here keeps those nested calls from recolouring the row.
            if (!isOn)
                return;
            for (var i = 0; i < toggles.Count; i++)
            {
                // The image list may be shorter than the toggle list or have gaps; such a toggle
                // still takes part in the exclusion.
                if (i < toggleImages.Count && toggleImages[i] != null)
                    toggleImages[i].color = i == toggleIndex ? selectedColor : unselectedColor;
                if (i != toggleIndex && toggles[i] != null)
                    toggles[i].isOn = false;
            }
        }
    }

    /// <summary>Opens the link under the pointer in its rich text, through the engine's URL opener only.</summary>
    public class LinkOpener : Behaviour, IPointerClickHandler
    {
        public Text? textComponent;

        protected override void Start() => textComponent ??= GetComponent<Text>();

        public void OnPointerClick(PointerEventData eventData)
        {
            var link = textComponent?.GetLinkAt(eventData.position, null);
            if (string.IsNullOrEmpty(link))
                return;
            Application.OpenURL(link);
            Log.Info("Link opened: " + link);
        }
    }
}
