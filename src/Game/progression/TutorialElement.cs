using Engine;
using Engine.UI;

namespace Vesk.Tutorial
{
    /// <summary>
    /// A step's overlay: the highlighted button with its arrow or hand, and the skip button. The step's
    /// action and its completion are bound to the button when the step is shown.
    /// </summary>
    public sealed class TutorialElement : Behaviour
    {
        public Button? button;
        public global::TutorialType type;
        public RectTransform? arrow;
        public Action? actionComplete;
        /// <summary>A press completes the step only while this is set; a step action may clear it first.</summary>
        public bool isComplete;
        public Button? buttonSkip;
        /// <summary>The arrow's offset from the button.</summary>
        public Vector2 arrowPos;
        /// <summary>The step also completes at the end of a drag on the button.</summary>
        public bool isTouchEvent;

        /// <summary>The key-table action whose key presses the button on the desktop (none when empty).</summary>
        public string? keyAction;
        /// <summary>The HUD control the button stands over, found when the step shows; the button follows it.</summary>
        public Func<RectTransform?>? control;

        private Action? _skip;

        /// <summary>The button's own listeners give way to the callback.</summary>
        public void AddEvent(Action callback)
        {
            if (button == null)
                return;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(callback);
        }

        public void AddEventSkip(Action callback)
        {
            if (buttonSkip == null)
                return;
            // A step shown again keeps one skip action.
            if (_skip != null)
                buttonSkip.onClick.RemoveListener(_skip);
            _skip = callback;
            buttonSkip.onClick.AddListener(callback);
        }

        /// <summary>Stores the completion and checks it after every press (and at a drag's end when asked).</summary>
        public void AddEventComplete(Action callback)
        {
            actionComplete = callback;
            isComplete = true;
            if (button == null)
                return;
            button.onClick.RemoveListener(CheckComplete);
            button.onClick.AddListener(CheckComplete);
            if (!isTouchEvent)
                return;
            var trigger = button.GetComponent<EventTrigger>() ?? button.gameObject.AddComponent<EventTrigger>();
            trigger.triggers.Clear();
            trigger.AddListener(EventTriggerType.EndDrag, _ => CheckComplete());
        }

        public void CheckComplete()
        {
            Log.Info("check complete " + name);
            if (isComplete)
                actionComplete?.Invoke();
        }

        /// <summary>An arrow stands beside the button by its offset; a hand covers the button.</summary>
        public void SetArrowPos()
        {
            if (arrow == null || button == null)
                return;
            var rect = (RectTransform)button.transform;
            if (type == global::TutorialType.Arrow)
            {
                arrow.anchoredPosition = rect.anchoredPosition + arrowPos;
                return;
            }
            arrow.anchoredPosition = rect.anchoredPosition;
            arrow.sizeDelta = rect.sizeDelta;
        }

        /// <summary>The button the player presses on the desktop by key, while the step shows.</summary>
        public bool Pressable => button != null && button.isActiveAndEnabled && button.interactable;

        protected override void LateUpdate() => FollowControl();

        /// <summary>Stands the button over its HUD control, at the control's size, wherever the HUD's scale puts it.</summary>
        public void FollowControl()
        {
            var target = control?.Invoke();
            if (target == null || button == null || !target.gameObject.activeInHierarchy)
                return;
            var rect = (RectTransform)button.transform;
            var parent = rect.parent as RectTransform;
            if (parent == null)
                return;
            Span<Vector3> corners = stackalloc Vector3[4];
            target.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) * 0.5f;
            var a = parent.InverseTransformPoint(corners[0]);
            var b = parent.InverseTransformPoint(corners[2]);
            var local = parent.InverseTransformPoint(centre);
            // A little larger than the control, so its ring frames it.
            var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) * 1.25f;
            var pos = new Vector2(local.X, local.Y) - ParentPivotOffset(rect, parent);
            if (rect.anchoredPosition == pos && rect.sizeDelta == size)
                return;
            rect.anchoredPosition = pos;
            rect.sizeDelta = size;
            SetArrowPos();
        }

        /// <summary>Where the button's anchor sits in its parent's local space (anchored positions count from it).</summary>
        private static Vector2 ParentPivotOffset(RectTransform rect, RectTransform parent)
        {
            var r = parent.rect;
            var anchor = (rect.anchorMin + rect.anchorMax) * 0.5f;
            return new Vector2(r.x + r.width * anchor.X, r.y + r.height * anchor.Y);
        }
    }
}
