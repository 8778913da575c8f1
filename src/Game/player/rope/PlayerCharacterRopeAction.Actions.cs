using System.Collections;
using Engine;
using Vesk.Item;
using Vesk.Rope;

namespace Vesk.Character
{
    /// <summary>The hook gun, the rope line and the travel and pull routines.</summary>
    public partial class PlayerCharacterRopeAction
    {
        /// <summary>Below this remaining distance the travel plays the roll, once.</summary>
        public float minDistanceToRoll = 15f;
        /// <summary>Speed of travel and pull, units per second.</summary>
        public float grapplingHookMoveSpeed = 12f;
        public float ropeRadius = 0.025f;
        public Material? ropeMaterial;
        /// <summary>The rope reaches its point in about 1 / this many seconds, whatever the distance.</summary>
        public float ropeThrowSpeed = 4f;
        public int ropeResolution = 200;
        public float spiralRadius = 0.1f;
        public float spiralFrequency = 5f;
        public Template? hookGunPrefab;
        public GrapplingGunObject? currentGun;
        public RopeAction? rope;
        public Vector3 hookPos;

        private Routine? _action;
        private Rigidbody? _pulledBody;
        private bool _pulledWasKinematic;

        /// <summary>
        /// The hook gun in the hand (made again when it is gone: a gender change destroys it with the
        /// model) and the rope line, made once.
        /// </summary>
        partial void MakeGun(Transform trsHold)
        {
            if (currentGun == null && hookGunPrefab != null && trsHold != null)
            {
                var go = Instantiate(hookGunPrefab, trsHold, false);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localScale = Vector3.One;
                go.SetActive(true);
                currentGun = go.GetComponent<GrapplingGunObject>();
                if (currentGun == null) Log.Error("[Rope] the hook-gun template '" + hookGunPrefab.name + "' has no GrapplingGunObject on its root.");
                else if (currentGun.gunContainer != null) currentGun.gunContainer.SetActive(false);
                if (rope != null) RebindHook();
            }
            if (rope == null && currentGun != null)
                rope = new RopeAction(ropeRadius, ropeMaterial, ropeThrowSpeed, ropeResolution, spiralRadius, spiralFrequency, this, currentGun.hookObject);
        }

        /// <summary>A new gun brings a new hook: the rope rides on it from now on.</summary>
        private void RebindHook()
        {
            var hook = currentGun != null ? currentGun.hookObject : null;
            rope!.hookObject = hook;
            if (hook == null) return;
            rope.hookObjectDefaultPos = hook.localPosition;
            rope.hookObjectDefaultRot = hook.localRotation;
            rope.hookObjectDefaultParent = hook.parent;
        }

        partial void ShowGun(bool enable)
        {
            if (currentGun != null && currentGun.gunContainer != null) currentGun.gunContainer.SetActive(enable);
        }

        partial void StartTravel() => Keep(StartRoutine(Travel()));

        partial void StartPull(Transform? target) => Keep(StartRoutine(Pull(target)));

        /// <summary>A start refused at once (another action runs) must not take the running one's place.</summary>
        private void Keep(Routine r)
        {
            if (!r.isDone) _action = r;
        }

        /// <summary>Ends the hook action: the rope goes back into the gun.</summary>
        public void ExitFromGrapplingHook()
        {
            InAction = false;
            _action = null;
            rope?.RetractRope();
            if (currentGun != null && currentGun.hookModel != null) currentGun.hookModel.localEulerAngles = Vector3.Zero;
            StandUpright();
        }

        /// <summary>
        /// A travel turns the player along the rope, tilted toward a point above or below; once the
        /// rope is done only the heading stays, or the player would walk on leaning.
        /// </summary>
        private void StandUpright()
        {
            if (player == null) return;
            var body = player.transform;
            body.rotation = Quat.Euler(0f, body.eulerAngles.Y, 0f);
        }

        /// <summary>
        /// Stops a running travel or pull at once (death, water): a pulled body gets its kinematic
        /// flag back, and the action ends as if it had arrived.
        /// </summary>
        public void StopAction()
        {
            if (!InAction) return;
            if (_action != null) StopRoutine(_action);
            RestorePulledBody();
            RaiseTargetPointReached();
            ExitFromGrapplingHook();
        }

        private void Finish()
        {
            RaiseTargetPointReached();
            ExitFromGrapplingHook();
        }

        /// <summary>The player died or went into water while the rope was at work.</summary>
        private bool Interrupted() => player != null && (!player.is_alive || player.isInWater);

        /// <summary>The throw ended without reaching its point (its start went away, or nothing to throw).</summary>
        private bool ThrowFailed() => rope == null || (!rope.IsThrowing && !rope.HasRopeReachedEndpoint());

        private IEnumerator Travel()
        {
            if (InAction || player == null || currentGun == null || rope == null || grapplingData == null) yield break;
            InAction = true;
            hookPos = grapplingData.hookPosition;
            var ropeStart = currentGun.ropeStartPoint != null ? currentGun.ropeStartPoint : currentGun.transform;
            rope.ShootHook(ropeStart, hookPos);
            var body = player.transform;
            while (!rope.HasRopeReachedEndpoint())
            {
                if (ThrowFailed() || Interrupted())
                {
                    Finish();
                    yield break;
                }
                var d = hookPos - body.position;
                var look = d.LengthSquared() > 1e-10f ? Quat.LookRotation(Vector3.Normalize(d)) : Quaternion.Identity;
                body.rotation = look;
                if (currentGun.hookModel != null) currentGun.hookModel.rotation = look;
                yield return null;
            }
            RaiseRopeHooked();
            RaiseMovementStarted();
            player.PlayAnimSwingInAir();
            var dist = Vector3.Distance(body.position, hookPos);
            if (dist <= minDistance)
            {
                body.position = hookPos;
                player.PlayAnimRollToTravel();
                yield return null;
                Finish();
                yield break;
            }
            var duration = dist / grapplingHookMoveSpeed;
            var from = body.position;
            var to = hookPos;
            var rolled = false;
            var elapsed = 0f;
            while (elapsed < duration)
            {
                if (Interrupted())
                {
                    Finish();
                    yield break;
                }
                elapsed += Time.deltaTime;
                var p = Vector3.Lerp(from, to, Mathx.Clamp01(elapsed / duration));
                if (!rolled && Vector3.Distance(p, to) < minDistanceToRoll)
                {
                    rolled = true;
                    player.PlayAnimRollToTravel();
                }
                rope.UpdateRopePull(ropeStart.position);
                body.position = p;
                yield return null;
            }
            body.position = to;
            Finish();
        }

        private IEnumerator Pull(Transform? target)
        {
            if (InAction || player == null || currentGun == null || rope == null || grapplingData == null) yield break;
            if (target == null)
            {
                Finish();
                yield break;
            }
            InAction = true;
            hookPos = grapplingData.hookPosition;
            var ropeStart = currentGun.ropeStartPoint != null ? currentGun.ropeStartPoint : currentGun.transform;
            rope.ShootHook(ropeStart, hookPos);
            while (!rope.HasRopeReachedEndpoint())
            {
                if (ThrowFailed() || Interrupted())
                {
                    Finish();
                    yield break;
                }
                if (currentGun.hookModel != null && target != null) currentGun.hookModel.LookAt(target);
                yield return null;
            }
            RaiseRopeHooked();
            if (target == null)
            {
                Finish();
                yield break;
            }
            var body = target.GetComponent<Rigidbody>();
            if (body == null && target.GetComponentInParent<Rigidbody>() is { } owner)
            {
                // The hook hit one collider of a bigger body (a vehicle's hull): the whole body comes.
                body = owner;
                target = owner.transform;
            }
            if (body != null)
            {
                _pulledBody = body;
                _pulledWasKinematic = body.isKinematic;
                body.isKinematic = true;
            }
            var dist = Vector3.Distance(target.position, player.transform.position);
            if (dist <= minDistance)
            {
                RestorePulledBody();
                Finish();
                yield break;
            }
            var duration = dist / grapplingHookMoveSpeed;
            var to = player.transform.position + new Vector3(0f, 1f, 0f);
            var from = hookPos;
            var elapsed = 0f;
            while (elapsed < duration && target != null && body != null)
            {
                if (Interrupted()) break;
                elapsed += Time.deltaTime;
                var s = Mathx.Clamp01(elapsed / duration);
                s = s * s * (3f - 2f * s);
                var p = Vector3.Lerp(from, to, s);
                rope.UpdateRopePullRevert(p);
                rope.UpdateRopePull(ropeStart.position);
                target.position = p;
                yield return null;
            }
            if (target != null && body != null && !Interrupted()) target.position = to;
            RestorePulledBody();
            Finish();
        }

        private void RestorePulledBody()
        {
            if (_pulledBody != null) _pulledBody.isKinematic = _pulledWasKinematic;
            _pulledBody = null;
        }

        protected override void OnDestroy()
        {
            RestorePulledBody();
            rope?.DeleteRope();
        }
    }
}
