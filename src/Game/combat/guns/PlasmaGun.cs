/*
 * Fires a continuous beam whose target is traced in one step and damaged in another. While the gun
 * is in use, UpdateBeam runs each frame and leaves its result in isObject, isVoxel, dr, hitObject
 * and hitInfoVoxel. HandleShoot does no tracing of its own and reads only those fields. At most
 * one of the two flags is still set after a trace, so a shot hurts a receiver or a block but not
 * both.
 */
using Engine;
using Vesk.Controller;
using Vesk.Helper;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// A continuous beam that stops on the first receiver or block it meets, whichever is nearer,
    /// and damages it at every tick of the fire timer (bullets counted as for any gun).
    /// </summary>
    public class PlasmaGun : GunCtr
    {
        public GameObject? startBeam;
        public GameObject? endBeam;
        public LineRenderer? lineRenderer;
        public Template? electricPrefab;
        public float distance = 12f;
        public VoxelEnvironment? env;
        public bool isObject;
        public bool isVoxel;
        /// <summary>
        /// Holds a current hit only while isVoxel is true, just as hitObject does for isObject;
        /// neither is cleared on a miss.
        /// </summary>
        public VoxelHitInfo hitInfoVoxel;
        public RaycastHit hitObject;
        public DamageReceiver? dr;

        protected override void Start()
        {
            // A second Init would hide the beam and drop the found target of a gun already in use.
            if (!inited)
                Init();
            ReloadBullet();
            if (lineRenderer != null)
            {
                // UpdateBeam writes only point 1, so both points must exist and point 0 stays at
                // zero.
                lineRenderer.positionCount = 2;
                lineRenderer.SetPosition(0, Vector3.Zero);
            }
        }

        public override void Init()
        {
            env = VoxelEnvironment.instance;
            base.Init();
            isObject = isVoxel = false;
            startBeam?.SetActive(false);
            endBeam?.SetActive(false);
            if (lineRenderer != null)
                lineRenderer.enabled = false;
        }

        public override void SetIsUse(bool isUse)
        {
            base.SetIsUse(isUse);
            startBeam?.SetActive(isUse);
            endBeam?.SetActive(isUse);
            if (lineRenderer != null)
                lineRenderer.enabled = isUse;
            if (isUse)
                GameAudio.SFX(SoundChannel, itemSound, 0.8f, true);
            else
                GameAudio.instance?.StopSoundFX(SoundChannel);
        }

        public override void SetAnim(Animator? anim)
        {
            base.SetAnim(anim);
            // HandleShoot plays no shot state, so the beam's pose is started here, once per
            // animator given.
            PlayShotState();
        }

        protected override void Update()
        {
            // The timer steps before the trace, so a tick damages the target found in an earlier
            // frame.
            StepFire(Time.deltaTime);
            if (isUse)
                UpdateBeam();
        }

        /// <summary>Finds where the beam ends this frame; the next tick damages what it found.</summary>
        public void UpdateBeam()
        {
            var origin = head != null ? head.position : transform.position;
            var forward = Vector3.Normalize(transform.forward);
            var ray = new Ray(origin, forward);

            isObject = false;
            dr = null;
            var hits = QueryScratch.RentHits();
            int n = Physics.RaycastNonAlloc(ray, hits, distance);
            for (int i = 0; i < n; i++)
            {
                var c = hits[i].collider;
                if (c == null) continue;
                var found = c.gameObject.GetComponent<DamageReceiver>();
                // Colliders without a receiver are passed over and do not shorten the beam on this
                // query.
                if (found == null) continue;
                dr = found;
                hitObject = hits[i];
                isObject = true;
                break;
            }
            // Return wipes the used entries and offers the array to the next renter, so the chosen
            // hit is copied out beforehand.
            QueryScratch.Return(hits, n);

            // Init may have run before the environment existed, so an empty reference is looked up
            // again.
            env ??= VoxelEnvironment.instance;
            isVoxel = env != null && env.RayCast(ray, out hitInfoVoxel, distance, 0, -1, ColliderTypes.IgnorePlayer) && hitInfoVoxel.hasVoxel;

            endBeam?.SetActive(true);
            Vector3 end;
            if (isObject && isVoxel)
            {
                var self = transform.position;
                // With a receiver 5 away and a block 7 away the beam ends at the receiver and
                // isVoxel is cleared; a tie also goes to the receiver.
                if (Vector3.Distance(self, hitObject.point) <= Vector3.Distance(self, hitInfoVoxel.scenePoint))
                {
                    end = hitObject.point;
                    isVoxel = false;
                }
                else
                {
                    end = hitInfoVoxel.scenePoint;
                    // dr stays set here, which is why HandleShoot tests isObject as well.
                    isObject = false;
                }
            }
            else if (isObject) end = hitObject.point;
            else if (isVoxel) end = hitInfoVoxel.scenePoint;
            else
            {
                end = origin + forward * distance;
                endBeam?.SetActive(false);
            }
            if (endBeam != null)
                endBeam.transform.position = end;
            // A hit 3 units from the origin puts point 1 at z = 30.
            lineRenderer?.SetPosition(1, new Vector3(0f, 0f, 10f * (end - origin).Length()));
        }

        public override void HandleShoot()
        {
            var forward = transform.forward;
            if (isObject && dr != null)
            {
                if (dr.Deliver(user, dame, hitObject.point, -forward, forceShakeCam))
                    AddElectric(dr.gameObject);
            }
            if (isVoxel && env != null)
                env.VoxelDamage(hitInfoVoxel, dame, true, true);
        }

        /// <summary>Sparks on the receiver that stay while ticks keep landing.</summary>
        public void AddElectric(GameObject receiver)
        {
            if (electricPrefab == null)
                return;
            Log.Info("add electric");
            var child = receiver.transform.Find(electricPrefab.name);
            if (child == null)
            {
                var go = electricPrefab.Instantiate();
                go.transform.SetParent(receiver.transform, false);
                go.transform.localPosition = Vector3.Zero;
                // The lookup above goes by this name, so later ticks find this child and restart
                // its timer instead of adding another.
                go.name = electricPrefab.name;
                child = go.transform;
            }
            Log.Info(child.name);
            var timer = child.GetComponent<DestroyByTime>() ?? child.gameObject.AddComponent<DestroyByTime>();
            timer.ResetTime();
        }
    }
}
