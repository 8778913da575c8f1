using System.Collections;
using Engine;
using Vesk.Character;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Helper;
using Vesk.Item;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk
{
    /// <summary>What the physics step does on reaching the hit target.</summary>
    public enum SeekAction
    {
        Hit = 0,
        Move = 1,
    }

    /// <summary>
    /// The player controller: moves the character through the block world and carries every player
    /// action of the game scene. One per game scene, reached through <see cref="instance"/>. Its
    /// concerns live in the partial files beside this one (frame step, movement, water, toggles,
    /// items, riding, driving, life, hits, hook, world touches, orbit, crosshair, model building).
    /// </summary>
    public sealed partial class ThirdPersonController : CharacterControllerBase, IAnimatorMoveHandler
    {
        public const string CROSSHAIR_NAME = "Crosshair";
        private const float k_Half = 0.5f;

        // Orbit camera and crosshair marker.
        public Transform? crosshair;
        public Material? crosshairMat;
        public Camera? m_Camera;
        public Vector2 cameraFixedRotationAngles;
        public float cameraDistance = 5f;
        public float cameraMinDistance = 3f;
        public float cameraMaxDistance = 20f;
        public float cameraZoomMultiplier = 10f;
        public float cameraZoomDuration = 0.9f;
        public float cameraXSpeed = 2f;
        public float cameraYSpeed = 2f;
        public float cameraYMinLimit = -20f;
        public float cameraYMaxLimit = 80f;
        public float cameraOrthoMinSize = 1f;
        public float cameraOrthoMaxSize = 20f;
        public float cameraOrthoDistance = 150f;
        public bool avoidObstacles = true;

        public bool alwaysRun;
        public float movingTurnSpeed = 360f;
        public float stationaryTurnSpeed = 180f;
        public float runCycleLegOffset = 0.2f;
        public float moveSpeedMultiplier = 1f;
        public float animSpeedMultiplier = 1f;
        public float groundCheckDistance = 0.1f;
        public float jumpPower = 12f;
        public float climbSpeed = 2f;
        public float flySpeed = 20f;
        public float gravityMultiplier = 2f;
        public string? attackAnimationState;
        public DamageReceiver? damageReceiver;
        public LineExplosion? line;
        public float offsetCamY = 0.6f;
        public bool jump;
        public float lastHitButtonPressed;
        public Rigidbody? rb;
        public Animator? animatorMain;
        public float origGroundCheckDistance;
        public float turnAmount, forwardAmount;
        public float capsuleHeight;
        public Vector3 capsuleCenter;
        public float capsuleRadius;
        public CapsuleCollider? capsule;
        public Vector3 camForward;
        public Vector3 moveDir;
        public bool climbing;
        public bool falling;
        public float fallAltitude;
        public Vector3 curPos;
        public float cameraX, cameraY;
        public bool seeking;
        public float zoomStartTime, wheel;
        public float lastReachDistance, timeSeeking;
        public VoxelHitInfo seekTarget = VoxelHitInfo.None;
        public bool firePressed;
        public float minHeightAvaiable = -20f;
        public Template? setCameraPrefab;
        public GameObject? setCamera;
        public float offSetCameraYDefault;
        public bool forceStop;
        public int countBlockBuild;
        public float timeCooldownBuild;
        public Transform? posRideTemp;
        /// <summary>How far the riding pose's seat (under the thighs) lies above the model's feet: the model sinks by it onto the pet's seat.</summary>
        public float rideSeatHeight;
        public HintBuildModel? hint;
        public SeekAction seekAction = SeekAction.Hit;
        public Vector3 CameraTarget;
        /// <summary>The wait before a hit lands, in seconds.</summary>
        public float waitABit = 0.3f;
        public bool is_alive = true;
        public bool needRandomPos;
        public PlayerCharacterEquipment? equipment;
        public PlayerCharacterFashion? fashion;
        public bool attackButton;
        public ItemCtr? currentEquip;
        public bool is_ride, rider_flying;
        public float move_speed_ride = 1f;
        public PetCtr? animalRide;
        public VehicleCtr? vehicleDrive;
        public FollowTarget? followPlayerToTarget;
        public bool is_drive, vehicle_atking;
        public Animator? _animModel;
        public VirtualCamera? cameraFollowCharacter, cameraFollowVehicle;
        public GameObject? fxBubbleWater;
        public int layerMaskRopeWire = -1;
        public PlayerCharacterRopeAction? ropeAction;
        public GrapplingData? grapplingData;
        public bool is_hook_action;

        private static ThirdPersonController? _thirdPersonController;

        /// <summary>The player controller: the stored one, else the environment's character controller when it is one.</summary>
        public static ThirdPersonController? instance
        {
            get
            {
                if (_thirdPersonController) return _thirdPersonController;
                var env = VoxelEnvironment.instance;
                _thirdPersonController = env != null ? env.characterController as ThirdPersonController : null;
                return _thirdPersonController;
            }
        }

        public override bool isReady => enabled;

        public override float GetCharacterHeight() => capsuleHeight;

        public Vector3 characterCenter => transform.position + Vector3.UnitY * (GetCharacterHeight() * k_Half * transform.lossyScale.Y);

        public override void MoveTo(Vector3 newPosition) => transform.position = newPosition;

        public bool IsFirePressed => firePressed;

        public bool Is_Alive => is_alive;

        /// <summary>The model's animator, looked up through the costume component when not known.</summary>
        public Animator? GetAnimatorModel
        {
            get
            {
                if (_animModel) return _animModel;
                fashion ??= RigRoot.GetComponentInChildren<PlayerCharacterFashion>(true);
                _animModel = fashion != null ? fashion.GetAnimator : null;
                return _animModel;
            }
        }

        /// <summary>The rig root: the parent of the controller's object (the object itself without one).</summary>
        public Transform RigRoot => transform.parent ?? transform;

        public void LoadComponentEquipment()
        {
            if (equipment) return;
            equipment = GetComponentInChildren<PlayerCharacterEquipment>(true) ?? RigRoot.GetComponentInChildren<PlayerCharacterEquipment>(true);
        }

        public ItemCtr? GetCurrentEquip { get => currentEquip; set => currentEquip = value; }

        public PlayerCharacterEquipment? Equipment { get => equipment; set => equipment = value; }

        protected override void Awake() => _thirdPersonController = this;

        protected override void OnDestroy()
        {
            base.OnDestroy();
            if (ReferenceEquals(_thirdPersonController, this)) _thirdPersonController = null;
        }

        protected override void Start()
        {
            InitCustom();
            Init();
            // Looked up now, not at the first swim, ride or build mid-walk.
            PrepareInvoke(nameof(CreateBubbleWaterFX));
            PrepareInvoke(nameof(ResetPosPerSec));
            PrepareInvoke(nameof(DelayResetWeight));
            offSetCameraYDefault = offsetCamY;
            capsule ??= GetComponent<CapsuleCollider>();
            rb ??= GetComponent<Rigidbody>();
            if (capsule != null)
            {
                capsuleHeight = capsule.height * transform.lossyScale.Y;
                capsuleCenter = capsule.center;
                if (env != null && env.applicationIsPlaying && !useThirdPartyController && capsule.sharedMaterial == null)
                    capsule.sharedMaterial = PhysicMaterial.ZeroFriction();
            }
            if (rb != null) rb.constraints = RigidbodyConstraints.FreezeRotation;
            origGroundCheckDistance = groundCheckDistance;
            animatorMain ??= GetComponentInChildren<Animator>(true);
            if (m_Camera == null) m_Camera = Camera.main;
            if (env != null && m_Camera != null) env.cameraMain = m_Camera;
            if (m_Camera == null && env != null) m_Camera = env.cameraMain;
            if (env == null || !env.applicationIsPlaying) return;
            ToggleCharacterController(false);
            // Terrain heights are known once the world is initialised; a saved world then moves the character itself.
            if (env.initialized) PlaceAtStart();
            input = env.input;
            UpdateLook();
            InitCrosshair();
            if (env.initialized) WaitForCurrentChunk();
            else env.OnInitialized += OnEnvironmentInitialized;
        }

        private void OnEnvironmentInitialized()
        {
            if (env == null) return;
            env.OnInitialized -= OnEnvironmentInitialized;
            input ??= env.input;
            PlaceAtStart();
            WaitForCurrentChunk();
        }

        /// <summary>The game's own set-up: life, damage entry, camera set, HUD, attach points, hook.</summary>
        private void InitCustom()
        {
            is_alive = true;
            damageReceiver = gameObject.AddComponent<DamageReceiver>();
            damageReceiver.SetAction(gameObject, TakeDamage);
            line = GetComponentInChildren<LineExplosion>(true);
            if (setCamera == null && setCameraPrefab != null)
            {
                var at = m_Camera != null ? m_Camera.transform : transform;
                setCamera = Instantiate(setCameraPrefab, at.position, at.rotation);
                KeepInMyScene(setCamera);
                TakeCameraSet(setCamera);
            }
            if (GameInputView.api != null) GameInputView.api.ShowHideButtonRide(is_ride);
            ShowHookButton(true);
            LoadComponentEquipment();
            if (equipment != null) equipment.Init(player.GetCrosshair());
            OnInitGrapplingAction();
        }

        /// <summary>
        /// Objects this controller makes at run time belong to its scene (another scene, such as
        /// the loading screen's, may be the active one when they are made) and go with it.
        /// </summary>
        private void KeepInMyScene(GameObject made)
        {
            if (made.transform.parent == null && made.scene != gameObject.scene) SceneManager.MoveGameObjectToScene(made, gameObject.scene);
        }

        /// <summary>
        /// The camera set made for this player: its followers ride with the controller, and its
        /// third-person camera and virtual cameras become the orbit's.
        /// </summary>
        private void TakeCameraSet(GameObject set)
        {
            foreach (var f in set.GetComponentsInChildren<FollowTarget>(true))
                if (f.target == null && f.enabled) f.target = transform;
            var rig = set.GetComponent<CameraController>();
            if (rig == null) return;
            if (m_Camera == null) m_Camera = rig.cameraThird;
            cameraFollowCharacter ??= rig.cameraCharacterFollow;
            if (cameraFollowVehicle == null && rig.cameraDriveMode != null)
                cameraFollowVehicle = rig.cameraDriveMode.GetComponent<VirtualCamera>();
            LoadComponentEquipment();
            var head = equipment != null ? equipment.GetTransformAttach(Attach_slot.Head) : null;
            if (rig.followTargetFirstCam != null && head != null) rig.followTargetFirstCam.target = head;
        }

        /// <summary>The HUD's hook pad shows only for a player who has a rope.</summary>
        private void ShowHookButton(bool show)
        {
            if (GameInputView.api != null) GameInputView.api.SetEnableHookBtn(show && ropeAction != null);
        }

        /// <summary>A world started without a saved file puts the character on open terrain.</summary>
        private void PlaceAtStart()
        {
            if (env == null || env.saveFileIsLoaded || !startOnFlat || env.world == null) return;
            float half = GetCharacterHeight() / 2f + 0.1f;
            if (!env.world.infinite)
            {
                var r = Rand.insideUnitSphere * 5f;
                var at = new Vector3(r.X, 0f, r.Z);
                float y = env.GetTerrainHeight(VoxelSpace(at)) + half;
                transform.position = new Vector3(r.X, y, r.Z);
                return;
            }
            float ceiling = env.world.terrainGenerator?.maxHeightPlayerSpawn ?? 30f;
            for (int i = 0; i < startOnFlatIterations; i++)
            {
                var r = Rand.insideUnitSphere * 500f;
                var at = new Vector3(r.X, 0f, r.Z);
                float h = env.GetTerrainHeight(VoxelSpace(at));
                if (h < ceiling && h >= env.waterLevel + 2)
                {
                    transform.position = new Vector3(r.X, h + half, r.Z);
                    return;
                }
            }
        }

        /// <summary>Frozen (kinematic, no frame or physics step) when false; driven by physics when true.</summary>
        public void ToggleCharacterController(bool state)
        {
            if (rb != null) rb.isKinematic = !state;
            enabled = state;
        }

        /// <summary>Holds the character frozen until the chunk under it is drawn (at most 20 checks 0.2 s apart).</summary>
        public void WaitForCurrentChunk()
        {
            ToggleCharacterController(false);
            if (_startWait != null) StopRoutine(_startWait);
            // Routines keep running while the component is disabled; only the object's state stops them.
            _startWait = StartRoutine(WaitForChunk());
        }

        private Routine? _startWait;

        private IEnumerator WaitForChunk()
        {
            for (int i = 0; i < 20; i++)
            {
                if (CurrentChunkReady()) break;
                yield return WaitSeconds.For(0.2f);
            }
            _startWait = null;
            Unstuck(true);
            ToggleCharacterController(true);
        }

        private bool CurrentChunkReady()
        {
            if (env == null) return false;
            var chunk = env.GetChunk(VoxelSpace(transform.position));
            return chunk != null && chunk.isRendered;
        }

        /// <summary>Weight of the model animator's layer "Attack".</summary>
        public void SetWeightLayerAttackAnimator(float weight)
        {
            var anim = GetAnimatorModel;
            if (anim == null) return;
            int layer = anim.GetLayerIndex("Attack");
            if (layer >= 0) anim.SetLayerWeight(layer, weight);
        }

        /// <summary>Lowers the attack layer unless the held item is in use; invoked by name after a delay.</summary>
        public void DelayResetWeight()
        {
            if (!isUseEquip) SetWeightLayerAttackAnimator(0f);
        }

        protected override void Update() => UpdateImpl();

        protected override void FixedUpdate()
        {
            FixedUpdateImpl();
            OnCheckLowestPos();
        }

        protected override void LateUpdate() => LateUpdateImpl();

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (input != null) input.focused = hasFocus;
        }
    }
}
