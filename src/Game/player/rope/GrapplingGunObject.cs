using Engine;

namespace Vesk.Item
{
    /// <summary>The parts of the hook-gun model.</summary>
    public sealed class GrapplingGunObject : Behaviour
    {
        /// <summary>Where the rope leaves the gun.</summary>
        public Transform? ropeStartPoint;
        /// <summary>The hook that flies with the rope's end.</summary>
        public Transform? hookObject;
        /// <summary>The hook's model, turned toward the target while the rope flies.</summary>
        public Transform? hookModel;
        /// <summary>The visible gun, shown and hidden by the controller.</summary>
        public GameObject? gunContainer;
    }
}
