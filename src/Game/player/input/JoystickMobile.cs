/*
 * Draws the joystick from the values in the environment's input and changes none of them. While an
 * axis is pressed, Update moves the body to joystickPos and pushes the knob towards the axes;
 * otherwise both return to rest. Awake must have stored the rest place first.
 */
using Engine;
using Engine.UI;
using Voxels;

namespace Vesk.Joystick
{
    /// <summary>The move joystick's picture: it mirrors the touch controller's joystick state every frame.</summary>
    public sealed class JoystickMobile : Behaviour
    {
        /// <summary>The knob.</summary>
        public RectTransform? pin;
        /// <summary>Knob distance, in the body's units, at a full push.</summary>
        public float max_pos = 140f;
        /// <summary>The rectangle the touch point is mapped into.</summary>
        public RectTransform? container;
        /// <summary>The joystick body.</summary>
        public RectTransform? rect;
        public Vector2 originPos;

        protected override void Awake()
        {
            rect ??= transform as RectTransform;
            if (rect != null) originPos = rect.anchoredPosition;
        }

        protected override void Update()
        {
            var env = VoxelEnvironment.instance;
            var input = env != null ? env.input : null;
            if (input == null || rect == null) return;
            if (!input.anyAxisButtonPressed)
            {
                if (pin != null) pin.anchoredPosition = Vector2.Zero;
                rect.anchoredPosition = originPos;
                return;
            }
            if (container != null && rect.parent is RectTransform parent
                && RectTransformUtility.ScreenPointToWorldPointInRectangle(container, input.joystickPos, null, out var world))
            {
                // anchoredPosition counts from the anchor, not from the parent's pivot, so the
                // anchor's place in the parent is subtracted. With a parent from -500 to 500, an
                // anchor at 0 and a local x of -300, the result is 200.
                var local = parent.InverseTransformPoint(world);
                var pr = parent.rect;
                var anchor = new Vector2(Mathx.Clamp01(rect.anchorMin.X), Mathx.Clamp01(rect.anchorMin.Y));
                var anchorPoint = new Vector2(Mathx.Lerp(pr.xMin, pr.xMax, anchor.X), Mathx.Lerp(pr.yMin, pr.yMax, anchor.Y));
                rect.anchoredPosition = new Vector2(local.X, local.Y) - anchorPoint;
            }
            if (pin != null)
            {
                var axes = new Vector2(input.horizontalAxis, input.verticalAxis);
                float length = axes.Length();
                // Only the direction counts: axes (30, -40) have length 50 and give (84, -112) at
                // max_pos 140. The length test avoids dividing by zero.
                pin.anchoredPosition = length <= 0.00001f ? Vector2.Zero : axes / length * max_pos;
            }
        }
    }
}
