using Engine;
using Vesk.Controller.InputHandle;

namespace Vesk.Tutorial
{
    /// <summary>
    /// On the desktop the key of the control a step stands over presses the step's button, as a click
    /// does. Whoever reads that key asks first: the press goes to the step once a frame, and every
    /// reader of the same key in that frame leaves it alone, so the HUD control under the step is not
    /// pressed as well and the next step (shown by the press) does not take it too.
    /// </summary>
    public sealed partial class TutorialManager
    {
        private int _keyFrame = -1;
        private string? _keyAction;

        /// <summary>The shown step's element, when it names a key and its button can be pressed.</summary>
        public TutorialElement? KeyStepElement
        {
            get
            {
                var step = CurrentPopup?.GetCurrentStep();
                var element = step?.element;
                return element != null && !string.IsNullOrEmpty(element.keyAction) && element.isActiveAndEnabled && element.Pressable
                    ? element
                    : null;
            }
        }

        /// <summary>A step's overlay shows: it stands over the whole HUD.</summary>
        public static bool CoversScreen
        {
            get
            {
                var manager = Instance;
                var element = manager?.CurrentPopup?.GetCurrentStep()?.element;
                return element != null && element.gameObject.activeInHierarchy;
            }
        }

        /// <summary>True when this frame's press of the action belongs to the shown step (pressing its button the first time asked).</summary>
        public static bool KeyTaken(KeyBindingTable keys, string action)
        {
            var manager = Instance;
            return manager != null && manager.TakesKey(action, keys);
        }

        private bool TakesKey(string action, KeyBindingTable keys)
        {
            int frame = Time.frameCount;
            if (_keyFrame == frame)
                return _keyAction == action;
            if (currentTutorial == null || !keys.Down(action))
                return false;
            var element = KeyStepElement;
            if (element == null || element.keyAction != action)
                return false;
            _keyFrame = frame;
            _keyAction = action;
            element.button!.onClick.Invoke();
            return true;
        }
    }
}
