using Engine;

namespace Vesk.Character
{
    /// <summary>
    /// The grappling rope on the player: its gun in the right hand, the pull and travel actions and
    /// their events. The player controller aims and fires; the throw, travel and pull routines
    /// belong with the rope line.
    /// </summary>
    public partial class PlayerCharacterRopeAction : Behaviour
    {
        /// <summary>A hook action (throw, travel or pull) runs.</summary>
        public bool InAction { get; protected set; }
        /// <summary>Travel and pull never swing; the floating-origin veto reads it with <see cref="InAction"/>.</summary>
        public bool InSwing { get; protected set; }
        public ThirdPersonController? player;
        /// <summary>At or below this distance nothing is pulled (the controller also refuses aim hits this close).</summary>
        public float minDistance = 4f;
        public GrapplingData? grapplingData;

        public event Action? RopeHooked;
        public event Action? MovementStarted;
        public event Action? TargetPointReached;

        protected void RaiseRopeHooked() => RopeHooked?.Invoke();
        protected void RaiseMovementStarted() => MovementStarted?.Invoke();
        protected void RaiseTargetPointReached() => TargetPointReached?.Invoke();

        /// <summary>Takes the player controller (and, on the first call, makes the hook gun in the hand).</summary>
        public void InitRopeAction(Transform trsHold)
        {
            player = ThirdPersonController.instance;
            MakeGun(trsHold);
        }

        /// <summary>Shows or hides the hook gun; nothing before it exists.</summary>
        public void OnSetActiveHookGun(bool enable) => ShowGun(enable);

        /// <summary>The player travels along the rope to the shot's point.</summary>
        public void GrapplingAndSwingHandler(GrapplingData data, Transform trsHoldGun)
        {
            InitRopeAction(trsHoldGun);
            grapplingData = data;
            StartTravel();
        }

        /// <summary>The rope pulls the hit object to the player.</summary>
        public void PullTargetHandler(GrapplingData data, Transform trsHoldGun, Transform? targetPull)
        {
            InitRopeAction(trsHoldGun);
            grapplingData = data;
            StartPull(targetPull);
        }

        partial void MakeGun(Transform trsHold);
        partial void ShowGun(bool enable);
        partial void StartTravel();
        partial void StartPull(Transform? target);
    }
}
