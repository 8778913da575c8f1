using Engine;

namespace Vesk.Character
{
    /// <summary>One shot of the grappling hook, built by the player controller and used by the rope.</summary>
    public sealed class GrapplingData
    {
        /// <summary>The world point the rope goes to.</summary>
        public Vector3 hookPosition;
        public bool hasLedge;
        /// <summary>Unit direction from the player to the hook point (zero when they coincide).</summary>
        public Vector3 directionToHook;
        /// <summary>The camera's forward axis at the shot.</summary>
        public Vector3 forwardDirection;
        public float distance;
        public Transform? target;
        /// <summary>The hit object is pulled (a creature or an item); otherwise the player travels.</summary>
        public bool pullTarget;
    }
}
