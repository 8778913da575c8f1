/*
 * Animates an on/off switch and, through ToggleSwitchGroupManager, lets several act as a radio
 * group. Every change ends in SetStateAndStartAnimation, which stores the state, raises the on or
 * off event and slides the slider. A lone switch flips itself on a click; a grouped one passes the
 * click to its manager, which sets all members. Members are registered in the manager's Awake, so
 * its Start can already look for one that is on.
 */
using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>
    /// A sliding on/off switch drawn with a slider the player never drags; a click flips it with a
    /// slide in scaled time. On its own it raises <see cref="onSexSwitch"/> (true when now off: male).
    /// </summary>
    public class ToggleSwitch : Behaviour
    {
        /// <summary>
        /// Follows the slider's value during and after a slide; the state itself is in
        /// CurrentValue.
        /// </summary>
        public float sliderValue;
        public bool previousValue;
        public Slider? slider;
        public float animationDuration = 0.5f;
        public EaseCurve slideEase = EaseCurve.EaseInOut(0f, 0f, 1f, 1f);
        public UIEvent onToggleOn = new();
        public UIEvent onToggleOff = new();
        public ToggleSwitchGroupManager? toggleSwitchGroupManager;
        public Action? transitionEffect;
        public UIEvent<bool> onSexSwitch = new();

        /// <summary>
        /// The slide started last, kept so that the next change can stop it. It may already have
        /// finished.
        /// </summary>
        private Routine? _slide;

        public bool CurrentValue { get; private set; }

        protected override void Awake()
        {
            SetupSliderComponent();
            // On stands for not male. Without user info the switch stays off and its slider is
            // left alone.
            var info = PlayerData.player_data?.userInfo;
            if (info != null)
                SetStateAndStartAnimation(!info.IsMale);
        }

        public void SetupSliderComponent()
        {
            slider ??= GetComponent<Slider>();
            if (slider == null)
            {
                Log.Info("No slider found!");
                return;
            }
            // Locks the slider against dragging. A locked control uses its disabled colour, so
            // that is made white and the transition turned off to keep it from looking greyed out.
            slider.interactable = false;
            var colors = slider.colors;
            colors.disabledColor = Color.white;
            slider.colors = colors;
            slider.transition = Selectable.Transition.None;
        }

        public void SetupForManager(ToggleSwitchGroupManager manager) => toggleSwitchGroupManager = manager;

        /// <summary>A click on the switch.</summary>
        public void Toggle()
        {
            // In a group the manager decides the new states, and onSexSwitch is not raised.
            if (toggleSwitchGroupManager != null)
            {
                toggleSwitchGroupManager.ToggleGroup(this);
                return;
            }
            SetStateAndStartAnimation(!CurrentValue);
            // CurrentValue has already flipped here: a switch that was on is now off, so listeners
            // receive true.
            onSexSwitch.Invoke(!CurrentValue);
        }

        /// <summary>Flips the switch like a click, without <see cref="onSexSwitch"/>.</summary>
        public void SetWithoutNotify() => SetStateAndStartAnimation(!CurrentValue);

        public void ToggleByGroupManager(bool valueToSetTo) => SetStateAndStartAnimation(valueToSetTo);

        public void SetStateAndStartAnimation(bool state)
        {
            previousValue = CurrentValue;
            CurrentValue = state;
            // Setting the state it already has raises neither event, though the slide below is
            // restarted all the same.
            if (previousValue != CurrentValue)
            {
                if (CurrentValue)
                    onToggleOn.Invoke();
                else
                    onToggleOff.Invoke();
            }
            // Two slides running together would both write the slider each frame, so the old one
            // is stopped first.
            if (_slide != null)
                StopRoutine(_slide);
            // The slide runs only on an active, enabled object; otherwise the slider jumps
            // straight to its end value.
            _slide = isActiveAndEnabled ? StartRoutine(Slide()) : null;
            if (_slide == null && slider != null)
                slider.value = sliderValue = CurrentValue ? 1f : 0f;
        }

        private IEnumerator Slide()
        {
            if (slider == null)
                yield break;
            // Starts from where the slider stands, so a slide interrupted at 0.4 continues from
            // there, taking the full duration for the remaining distance.
            var start = slider.value;
            var end = CurrentValue ? 1f : 0f;
            var elapsed = 0f;
            // Avoids dividing by zero below and makes the change immediate.
            if (animationDuration <= 0f)
            {
                slider.value = sliderValue = end;
                yield break;
            }
            while (true)
            {
                // Checked one frame after the last step, so the slider lands exactly on its end.
                // With a duration of 0.5 and frames of 0.25, an off-to-on slide evaluates the
                // curve at 0.5 and then 1; the third pass sets 1 and ends.
                if (elapsed >= animationDuration)
                {
                    slider.value = sliderValue = end;
                    yield break;
                }
                elapsed += Time.deltaTime;
                // The last step can overshoot the duration, and a curve may leave the 0 to 1
                // range; clamping keeps the slider between start and end.
                var t = Mathx.Clamp01(slideEase.Evaluate(elapsed / animationDuration));
                sliderValue = start + t * (end - start);
                slider.value = sliderValue;
                // Called on each animated step, but not on the final snap or an immediate jump.
                transitionEffect?.Invoke();
                yield return null;
            }
        }
    }

    /// <summary>An optional radio group of switches.</summary>
    public class ToggleSwitchGroupManager : Behaviour
    {
        public ToggleSwitch? initialToggleSwitch;
        public bool allCanBeToggledOff;
        public List<ToggleSwitch> toggleSwitches = new();

        protected override void Awake()
        {
            foreach (var item in GetComponentsInChildren<ToggleSwitch>())
                RegisterToggleButtonToGroup(item);
        }

        protected override void Start()
        {
            // A group that must keep one switch on picks one only if none is on yet: the assigned
            // initial switch, else the first in the list.
            if (toggleSwitches.Any(s => s != null && s.CurrentValue) || allCanBeToggledOff)
                return;
            var first = initialToggleSwitch ?? toggleSwitches.FirstOrDefault(s => s != null);
            if (first != null)
                ToggleGroup(first);
        }

        public void RegisterToggleButtonToGroup(ToggleSwitch toggle)
        {
            // A switch registered twice would be set twice on every group change.
            if (toggleSwitches.Contains(toggle))
                return;
            toggleSwitches.Add(toggle);
            toggle.SetupForManager(this);
        }

        public void ToggleGroup(ToggleSwitch toggle)
        {
            // A group of fewer than two does nothing, so a click on its only member has no effect.
            if (toggleSwitches.Count < 2)
                return;
            // Clicking the switch that is on clears the whole group, where that is allowed.
            if (allCanBeToggledOff && toggle.CurrentValue)
            {
                foreach (var s in toggleSwitches)
                    s?.ToggleByGroupManager(false);
                return;
            }
            // Exactly the clicked switch ends up on. Clicking one already on, where clearing is
            // not allowed, keeps it on and raises no on or off event for it.
            foreach (var s in toggleSwitches)
                s?.ToggleByGroupManager(s == toggle);
        }
    }
}
