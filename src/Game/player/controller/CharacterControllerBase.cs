using System.Collections;
using Engine;
using Vesk.Building;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk
{
    public delegate void VoxelEvent(VoxelChunk chunk, int voxelIndex);

    /// <summary>What a sound named by a voxel definition is used for.</summary>
    public enum CharacterSound
    {
        Footstep = 0,
        Jump = 1,
        Landing = 2,
        Other = 3,
    }

    /// <summary>
    /// The character the voxel world is generated around: set-up against the environment, the
    /// player object, sounds and footfalls, voxel damage, getting unstuck, throwing, block placing
    /// and the ready-made model preview. <see cref="ThirdPersonController"/> adds movement, camera
    /// and every player action on top.
    /// </summary>
    public abstract partial class CharacterControllerBase : Behaviour, IVoxelCharacterController
    {
        public float timeRotate = 0.1f;
        public string? current_ID_ModelBuild;
        public List<ModelGO>? listModelGo = new();
        public bool useThirdPartyController;
        public bool startOnFlat = true;
        public int startOnFlatIterations = 50;
        public bool isFlying;
        public bool isThrusting;
        public bool isMoving;
        public bool isPressingMoveKeys;
        public bool isRunning;
        public bool isInWater, isSwimming, isUnderwater;
        public bool isGrounded;
        public bool isCrouched;
        public bool isUnderground;
        public bool isUseEquip;
        public VoxelDefinition? voxelUnder;
        public bool manageAttack = true, manageCrouch = true;
        public bool manageJump = true, manageBuild = true;
        public bool manageFly = true;
        public bool manageThrust, manageVoxelRotation;
        public AudioSource? m_AudioSource;
        private const int OneShotsAhead = 8;
        public AudioClip? waterSplash;
        public AudioClip[] swimStrokeSounds = Array.Empty<AudioClip>();
        public float swimStrokeInterval = 8f;
        public AudioClip[] footstepSounds = Array.Empty<AudioClip>();
        public float runstepLenghten = 0.7f;
        public float footStepInterval = 5f;
        public AudioClip? jumpSound, landSound, cancelSound;
        public bool limitBoundsEnabled;
        public Bounds limitBounds;
        public bool unstuck = true;

        // Crosshair.
        public bool enableCrosshair = true;
        public float crosshairMaxDistance = 30f;
        public float crosshairScale = 0.1f;
        public float targetAnimationSpeed = 0.75f;
        public float targetAnimationScale = 0.2f;
        public Color crosshairOnTargetColor = new(1f, 235f / 255f, 4f / 255f, 1f);
        public Color crosshairNormalColor = Color.white;
        public int crosshairHitLayerMask = -1;
        public bool changeOnBlock = true;
        public bool freeMode;
        public bool autoInvertColors = true;
        public float wheelSensibility = 10f;
        public bool voxelHighlight = true;
        public Color voxelHighlightColor = new(1f, 235f / 255f, 4f / 255f, 1f);
        public float voxelHighlightEdge = 20f;

        /// <summary>The character entered a voxel whose definition asks for it.</summary>
        public event VoxelEvent? OnVoxelEnter;
        /// <summary>The character walks on a voxel whose definition asks for it.</summary>
        public event VoxelEvent? OnVoxelWalk;

        public int lastPosX, lastPosY, lastPosZ;
        public int lastVoxelTypeIndex;
        public float nextPlayerDamageTime;
        public float lastDiveTime;
        public float m_StepCycle, m_NextStep;

        // Ready-made model preview.
        public bool modelBuildPreview;
        public ModelDefinition? modelBuildItem;
        public bool modelBuildInProgress;
        public Vector3d modelBuildPreviewPosition;
        public int buildRotationDegrees;
        public GameObject? modelBuildPreviewGO;
        public Vector3d modelBuildPreviewOffset;

        public VoxelHitInfo _crosshairHitInfo = VoxelHitInfo.None;
        public bool crosshairOnBlock;
        /// <summary>Last position whose chest voxel was free; all components at the largest float when none is known.</summary>
        public Vector3 m_LastNonCollidingCharacterPos;
        protected IVoxelPlayer? _player;
        public float _characterHeight = 1.8f;
        public InputControllerBase? input;
        public int lastPositionX, lastPositionZ;
        public VoxelEnvironment? env;
        public bool haveVoxel;
        public ModelBuildSO? dataModel;

        /// <summary>
        /// Finds the clips a voxel definition names (its footfalls, jump and landing sounds, by the
        /// use asked for); set by the content. Footfalls may resolve to several variants.
        /// </summary>
        public static Func<string, CharacterSound, AudioClip[]>? soundResolver;

        /// <summary>The one clip of a name for a use, or none.</summary>
        public static AudioClip? ResolveClip(string? name, CharacterSound use)
        {
            if (name == null || soundResolver == null) return null;
            var clips = soundResolver(name, use);
            return clips.Length > 0 ? clips[0] : null;
        }

        // ---- the world's character interface -----------------------------------------------

        public VoxelHitInfo crosshairHitInfo => _crosshairHitInfo;

        public abstract void UpdateLook();

        public abstract bool isReady { get; }

        public abstract void MoveTo(Vector3 newPosition);

        public virtual float GetCharacterHeight() => _characterHeight;

        // ---- set-up ---------------------------------------------------------------------------

        /// <summary>
        /// The player object: the stored one, else the first player component under the rig's top
        /// object, else a new <see cref="PlayerObject"/> added there.
        /// </summary>
        public IVoxelPlayer player
        {
            get
            {
                if (_player is Component c && !c) _player = null;
                if (_player != null) return _player;
                var top = transform.root.gameObject;
                _player = top.GetComponentInChildren<IVoxelPlayer>(true) ?? top.AddComponent<PlayerObject>();
                return _player;
            }
        }

        protected override void OnEnable() => RegisterWithEnvironment();

        private void RegisterWithEnvironment()
        {
            env = VoxelEnvironment.instance;
            if (env == null)
            {
                Log.Error("[Player] a voxel environment must be added to the scene before the character controller");
                return;
            }
            env.characterController = this;
        }

        /// <summary>The base's own start steps: sound source, step cycle, environment and input.</summary>
        protected void Init()
        {
            m_AudioSource = GetComponent<AudioSource>();
            // Steps, a jump, a landing and a dive may overlap: room for them all from the start.
            m_AudioSource?.ReserveOneShots(OneShotsAhead);
            m_StepCycle = m_NextStep = 0f;
            RegisterWithEnvironment();
            m_LastNonCollidingCharacterPos = new Vector3(float.MaxValue);
            if (env != null)
            {
                env.OnInitialized -= TakeInputFromEnvironment;
                env.OnInitialized += TakeInputFromEnvironment;
            }
        }

        private void TakeInputFromEnvironment()
        {
            if (env != null) input = env.input;
        }

        protected override void OnDestroy()
        {
            if (env != null) env.OnInitialized -= TakeInputFromEnvironment;
        }

        // ---- small hooks ------------------------------------------------------------------------

        /// <summary>Called by the world when the character enters a voxel.</summary>
        public void CheckEnterTrigger(VoxelChunk chunk, int voxelIndex)
        {
            if (env == null) return;
            var vd = env.GetVoxelDefinition(chunk.voxels[voxelIndex].typeIndex);
            if (vd.triggerEnterEvent) OnVoxelEnter?.Invoke(chunk, voxelIndex);
        }

        protected void RaiseVoxelWalk(VoxelChunk chunk, int voxelIndex) => OnVoxelWalk?.Invoke(chunk, voxelIndex);

        public virtual void Move(Vector3 newPosition) { }

        public virtual void CharacterChangedXZPosition(Vector3 newPosition) { }

        /// <summary>Turns the character about the vertical axis to face a point, over game time.</summary>
        public IEnumerator RotateSmoothly(Vector3 targetPosition, float duration)
        {
            var dir = targetPosition - transform.position;
            dir.Y = 0f;
            if (dir.LengthSquared() < 1e-8f) yield break;
            var from = transform.rotation;
            var to = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            float t = 0f;
            while (t < duration)
            {
                t += Time.deltaTime;
                transform.rotation = Quaternion.Slerp(from, to, Mathx.Clamp01(duration > 0f ? t / duration : 1f));
                yield return null;
            }
            transform.rotation = to;
        }

        private Routine? _turnRoutine;

        /// <summary>Starts the smooth turn toward a scene position over <see cref="timeRotate"/>.</summary>
        public void RotateWhenBuild(Vector3 target)
        {
            if (_turnRoutine != null) StopRoutine(_turnRoutine);
            _turnRoutine = isActiveAndEnabled ? StartRoutine(RotateSmoothly(target, timeRotate)) : null;
        }

        /// <summary>A scene position as the world's layer sees it.</summary>
        protected Vector3d VoxelSpace(Vector3 scene) => env != null ? env.ToVoxelSpace(scene) : new Vector3d(scene.X, scene.Y, scene.Z);

        protected Vector3 SceneSpace(Vector3d voxel) => env != null ? env.ToSceneSpace(voxel) : new Vector3((float)voxel.x, (float)voxel.y, (float)voxel.z);
    }
}
