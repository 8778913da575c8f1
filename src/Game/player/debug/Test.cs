/*
 * Adds mouse movement to two stored angles once a frame, then places this object at a set gap
 * behind the target, looking along the resulting rotation.
 */
using Engine;

namespace Vesk.DebugHelper
{
    /// <summary>A mouse-driven orbit camera for test scenes: the pointer is locked and the mouse turns the view around a target.</summary>
    public sealed class Test : Behaviour
    {
        public Transform? target;
        public float gap = 3f;
        public float rotSpeed = 3f;
        public float minVerAngle = -14f, maxVerAngle = 45f;
        public Vector2 framingBalance;
        public float rotX, rotY;
        public bool invertX, invertY;
        public float invertXValue = 1f, invertYValue = 1f;

        public Quaternion flatRotation => Quat.Euler(0f, rotY, 0f);

        protected override void Start() => Cursor.lockState = CursorLockMode.Locked;

        protected override void Update()
        {
            invertXValue = invertX ? -1f : 1f;
            invertYValue = invertY ? -1f : 1f;
            // Pitch is clamped after the addition: from 44, an uninverted input of 1 at speed 3
            // stops at 45, not 47. Yaw has no limit.
            rotX = Mathx.Clamp(rotX + Input.GetAxis("Mouse Y") * invertXValue * rotSpeed, minVerAngle, maxVerAngle);
            rotY += Input.GetAxis("Mouse X") * invertYValue * rotSpeed;
            var rotation = Quat.Euler(rotX, rotY, 0f);
            // Without a target the angles still change, but the object stays put.
            if (target == null) return;
            // The framing shift runs along world axes, as only the gap is rotated.
            transform.position = target.position + new Vector3(framingBalance.X, framingBalance.Y, 0f) - Vector3.Transform(new Vector3(0f, 0f, gap), rotation);
            transform.rotation = rotation;
        }
    }
}
