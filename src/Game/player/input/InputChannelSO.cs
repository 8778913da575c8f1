using Engine;

namespace Vesk.ScriptableObjects.Channels
{
    /// <summary>
    /// The channel between one touch pad and its listener (the camera rig). Both are given the same
    /// asset by name; the pad raises, the listener subscribes.
    /// </summary>
    public sealed class InputChannelSO
    {
        /// <summary>The pad turned its pivot: (pitch change, yaw change) in degrees for this drag step.</summary>
        public event Action<Vector2>? JoystickUpdate;
        public event Action? PointerDown;
        /// <summary>The finger left after more than the tap time.</summary>
        public event Action? PointerUp;
        /// <summary>The finger left within the tap time.</summary>
        public event Action? Tap;
        /// <summary>The finger stayed longer than the tap time.</summary>
        public event Action? BeginDrag;
        public event Action<bool>? SetActiveInput;
        public event Action<bool>? ForceShowJoystick;

        public void OnJoystickUpdated(Vector2 delta) => JoystickUpdate?.Invoke(delta);
        public void OnPointerDown() => PointerDown?.Invoke();
        public void OnPointerUp() => PointerUp?.Invoke();
        public void OnTap() => Tap?.Invoke();
        public void OnBeginDrag() => BeginDrag?.Invoke();
        public void OnSetActiveInput(bool active) => SetActiveInput?.Invoke(active);
        public void OnSetShowJoyStick(bool show) => ForceShowJoystick?.Invoke(show);

        /// <summary>A zero turn, raised when a pad goes away mid-touch; a failing handler is dropped.</summary>
        public void OnDeactiveJoystick()
        {
            try { JoystickUpdate?.Invoke(Vector2.Zero); }
            catch (Exception e) { Log.Warning("[InputChannel] a handler failed on release: " + e.Message); }
        }

        /// <summary>Drops every handler of every event (the listener does this before it subscribes).</summary>
        public void OnClearEvent()
        {
            JoystickUpdate = null;
            PointerDown = null;
            PointerUp = null;
            Tap = null;
            BeginDrag = null;
            SetActiveInput = null;
            ForceShowJoystick = null;
        }
    }
}
