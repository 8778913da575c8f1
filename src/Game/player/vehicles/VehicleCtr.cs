using Engine;
using Engine.Tweening;
using Quarn.VehicleController;
using Vesk.Controller;

namespace Vesk.Item
{
    /// <summary>
    /// A drivable vehicle: a catalogue item whose object also carries the vehicle's physics body.
    /// It switches the engine, lights and flight mode as the player gets in and out, takes damage
    /// until it crashes, aims and fires an optional turret gun, and freezes its body while the
    /// terrain under it is not yet built.
    /// </summary>
    public partial class VehicleCtr : ItemCtr
    {
        /// <summary>The physics body; when empty at start, the first one on this object or an ancestor.</summary>
        public VehicleBehaviour? vehicleBehaviour;
        /// <summary>Where the driver is put when getting out.</summary>
        public Transform? vehicleExitPos;
        /// <summary>Lights, on while driven.</summary>
        public GameObject? lightGroup;
        /// <summary>Damage effect, switched on once when durability falls to half.</summary>
        public GameObject? vfxCrash;
        /// <summary>The vehicle's whole object, destroyed after a crash.</summary>
        public GameObject? rootObj;
        /// <summary>The turret gun; empty for an unarmed vehicle.</summary>
        public GunCtr? mainGun;
        /// <summary>Turret part that turns about the vertical axis.</summary>
        public Transform? trsGroupHori;
        /// <summary>Turret part that pitches (under the horizontal part).</summary>
        public Transform? trsGroupVert;
        public float minVerticalAngle = -10f;
        public float maxVerticalAngle = 45f;
        public float minHoriAngle = -10f;
        public float maxHoriAngle = 45f;
        /// <summary>The gun's animator: bool "attacking", state "atk_shot".</summary>
        public Animator? animGun;
        /// <summary>The point the turret aims at.</summary>
        public Transform? crosshairAttack;
        /// <summary>The rotating part of the aim rig cloned for this vehicle.</summary>
        public GameObject? targetRotateAttack;
        public bool show_vfx_crash;
        /// <summary>The driver's model is hidden while driving; otherwise it sits at <see cref="ItemCtr.posHandle"/>.</summary>
        public bool hide_player_model = true;
        /// <summary>The vehicle flies: raise and lower, no gravity and no item collider while driven.</summary>
        public bool can_raise_lower;
        public float recoilDistance = 0.3f;
        public float recoilDuration = 0.05f;
        public float returnDuration = 0.2f;
        public bool shaking_cam;
        public bool isDriving;
        public bool isHoldingForTerrain;
        public RigidbodyConstraints constraintsBeforeHold;

        public const string AttackingParameter = "attacking";
        public const string ShotState = "atk_shot";

        public VehicleBehaviour? VehicleBehaviour => vehicleBehaviour != null ? vehicleBehaviour : vehicleBehaviour = GetComponentInParent<VehicleBehaviour>();

        public Transform? GetExitPos => vehicleExitPos;

        public GameObject? TransTargetRotateAttack => targetRotateAttack;

        protected override void Start()
        {
            base.Start();
            if (vehicleBehaviour == null) vehicleBehaviour = GetComponentInParent<VehicleBehaviour>();
            if (damageReceiver == null) damageReceiver = GetComponent<DamageReceiver>();
            if (damageReceiver != null) damageReceiver.SetAction(gameObject, OnAddDamageAction);
            if (mainGun != null)
            {
                mainGun.OnShooting = OnMainGunShooting;
                mainGun.OnPreShooting = OnMainGunPreshoot;
                _gunRestZ = mainGun.transform.localPosition.Z;
            }
        }

        protected override void OnDisable() => ReleaseTerrainHold();

        protected override void OnDestroy() => _recoil.Kill();

        public bool AvaiableAttack() => mainGun != null;
    }
}
