using System.Collections;
using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.NPC
{
    /// <summary>
    /// A builder's schedule: 30 s after it starts it picks a model, stands and builds it block by
    /// block; a blocked spot makes it wander 15 s and try again.
    /// </summary>
    public partial class NPCController
    {
        /// <summary>A builder that is building or about to; set by the registry at spawn.</summary>
        public bool isActionBuild;
        public float buildDelayTime = 30f;
        public bool canStartBuilding;
        public float buildRetryDelay = 15f;
        public bool isWaitingToBuild;
        public ModelAutoBuild? modelAutoBuild;
        /// <summary>The block the builder faces (scene position, moved with origin shifts).</summary>
        public Vector3 currentBuildPosition;
        public float countTimeAnimBuild;

        /// <summary>Time between two build gestures, and between two placed blocks.</summary>
        public const float BuildGesturePeriod = 1.5f;
        private const string StateBuild = AnimationName.ANIM_BUILD;
        private Routine? buildRoutine;

        protected override void OnEnable()
        {
            base.OnEnable();
            OriginShiftManager.OnShifted += _onShifted;
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            OriginShiftManager.OnShifted -= _onShifted;
        }

        private readonly Action<Vector3> _onShifted;

        private void OnOriginShifted(Vector3 offset) => currentBuildPosition -= offset;

        /// <summary>Lets physics move the townsperson (a push, the hook's pull): its body stops being kinematic.</summary>
        public void PauseBuildAction()
        {
            if (rb != null) rb.isKinematic = false;
        }

        public void OffActionBuild()
        {
            if (rb != null) rb.isKinematic = false;
            isActionBuild = false;
        }

        public void ResumeBuildAction()
        {
            if (rb != null) rb.isKinematic = true;
            if (movementController != null) movementController.StopMovement();
            isActionBuild = true;
        }

        /// <summary>Faces a block at once (horizontally) and remembers it.</summary>
        public void RotateWhenBuild(Vector3 scenePosition)
        {
            currentBuildPosition = scenePosition;
            FaceHorizontally(scenePosition);
        }

        /// <summary>A blocked spot: wander a while, then try again with a new model.</summary>
        public void TemporarilyDisableBuildingAndWander()
        {
            if (isWaitingToBuild) return;
            isActionBuild = false;
            isWaitingToBuild = true;
            OnStartWander();
            buildRoutine = StartRoutine(RetryBuildRoutine());
        }

        // The schedule's steps are waits then calls (a builder tries every few seconds while the fight
        // goes on): kept steps and delegates made with the townsperson leave nothing behind.
        private readonly Action _afterBuildDelay, _afterBuildAttempt, _afterBuildRetry, _resetBuildGesture;
        private static readonly WaitSeconds s_gesturePeriod = new(BuildGesturePeriod);
        private Routine _gestureRoutine;

        private IEnumerator BuildDelayRoutine() =>
            WaitThenCall.After(WaitSeconds.For(buildDelayTime), _afterBuildDelay);

        private void AfterBuildDelay()
        {
            canStartBuilding = true;
            if (movementController != null) movementController.StopMovement();
            buildRoutine = StartRoutine(BuildAttemptRoutine());
        }

        private IEnumerator BuildAttemptRoutine() =>
            WaitThenCall.After(WaitSeconds.For(2f), _afterBuildAttempt);

        private void AfterBuildAttempt()
        {
            buildRoutine = null;
            if (!isActionBuild || modelAutoBuild == null) return;
            if (rb != null) rb.isKinematic = true;
            TryBuild();
        }

        private IEnumerator RetryBuildRoutine() =>
            WaitThenCall.After(WaitSeconds.For(buildRetryDelay), _afterBuildRetry);

        private void AfterBuildRetry()
        {
            isWaitingToBuild = false;
            isActionBuild = true;
            if (movementController != null) movementController.StopMovement();
            buildRoutine = modelAutoBuild != null ? StartRoutine(BuildAttemptRoutine()) : null;
        }

        private void TryBuild()
        {
            if (isInCombat || isFleeing || isDead || modelAutoBuild == null) return;
            if (movementController != null && movementController.isMoving) return;
            var reg = EntityManager.Get;
            if (reg == null) return;
            if (reg.listDataModel.Count == 0)
            {
                Log.Warning("[NPCController] The registry has no ready-made models; the builder wanders instead.");
                OffActionBuild();
                OnStartWander();
                return;
            }
            var model = reg.listDataModel[Rand.Range(0, reg.listDataModel.Count)];
            modelAutoBuild.ModelBuildPreviewUpdate(model, transform.position, this);
            BuildGestureStep();
        }

        /// <summary>Every 1.5 s the build gesture plays on the attack layer and is put down 1.5 s later.</summary>
        private void BuildGestureStep()
        {
            countTimeAnimBuild += Time.deltaTime;
            var anim = animatorModel;
            if (countTimeAnimBuild < BuildGesturePeriod || anim == null) return;
            countTimeAnimBuild = 0f;
            anim.SetFloat(ParamAttackSpeed, 1f);
            SetAttackLayer(1f);
            anim.Play(StateBuild, anim.GetLayerIndex(LayerAttack), 0f);
            StopRoutine(_gestureRoutine);
            _gestureRoutine = StartRoutine(WaitThenCall.After(s_gesturePeriod, _resetBuildGesture));
        }

        private void ResetBuildGesture() => SetAttackLayer(0f);
    }
}
