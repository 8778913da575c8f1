namespace Vesk.Item
{
    /// <summary>The thrower, as the holder's animation and controller use it.</summary>
    public partial class ExplosiveCtr : ItemCtr
    {
        /// <summary>The player controller shows the throw preview when an attack starts with this thrower.</summary>
        public bool showLineThrow = true;

        /// <summary>The player's throw at the animation's release frame: the use flag clears and the charge leaves the hand.</summary>
        public void StartThrowBomb()
        {
            isUse = false;
            ThrowCharge(null);
        }

        /// <summary>Makes the charge at the hand and launches it (at a target, or along the holder's aim).</summary>
        partial void ThrowCharge(Engine.Transform? target);
    }
}
