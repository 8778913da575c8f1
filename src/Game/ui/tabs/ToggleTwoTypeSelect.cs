/*
 * Keeps two toggles exclusive and swaps their sprites to match. Awake can preselect the first one,
 * and Start then listens to both. A change goes to OnToggleChanged, which either moves the
 * selection through HandleToggleChange and raises OnValueChange, or turns a toggle back on when
 * switching it off would leave none selected.
 */
using Engine;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>A pair of toggles of which exactly one is on.</summary>
    public class ToggleTwoTypeSelect : Behaviour
    {
        public bool selectFirstToggleOnStart;
        public bool isSelectMap;
        public Toggle? firstToggle;
        public Toggle? secondToggle;
        public Sprite? selectedSprite;
        public Sprite? unselectedSprite;
        public Action? OnValueChange;

        protected override void Awake()
        {
            // Runs before Start adds the listeners, so the preselection does not pass through
            // OnToggleChanged: no click sound and no OnValueChange.
            if (selectFirstToggleOnStart && firstToggle != null && secondToggle != null)
                HandleToggleChange(firstToggle, secondToggle);
        }

        protected override void Start()
        {
            if (firstToggle == null || secondToggle == null)
                return;
            var first = firstToggle;
            var second = secondToggle;
            // The event carries just the new value, so each lambda also passes the toggle it came
            // from.
            first.onValueChanged.AddListener(on => OnToggleChanged(first, on));
            second.onValueChanged.AddListener(on => OnToggleChanged(second, on));
        }

        public void HandleToggleChange(Toggle active, Toggle inactive)
        {
            active.isOn = true;
            inactive.isOn = false;
            SetSprite(active, selectedSprite);
            SetSprite(inactive, unselectedSprite);
        }

        public void OnToggleChanged(Toggle changed, bool isOn)
        {
            var other = changed == firstToggle ? secondToggle : firstToggle;
            if (other == null)
                return;
            GameAudio.ClickButton();
            if (isOn)
            {
                HandleToggleChange(changed, other);
                OnValueChange?.Invoke();
            }
            else if (!other.isOn)
            {
                // The selected toggle was switched off while the other is off too, so it goes back
                // on.
                changed.isOn = true;
            }
        }

        /// <summary>
        /// The callback hears both toggles and gets the new value, not which toggle changed.
        /// </summary>
        public void AddToggleListener(Action<bool> callback)
        {
            firstToggle?.onValueChanged.AddListener(v => callback(v));
            secondToggle?.onValueChanged.AddListener(v => callback(v));
        }

        public bool IsOneTypeSelect() => (firstToggle != null && firstToggle.isOn) || (secondToggle != null && secondToggle.isOn);

        private static void SetSprite(Toggle toggle, Sprite? sprite)
        {
            if (sprite != null && toggle.targetGraphic is Image image)
                image.sprite = sprite;
        }
    }
}
