using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// A projectile launched by one impulse. Every frame it tests the whole straight path from its
    /// start to where it is now: the first hit carrying a damage receiver (in the physics order)
    /// wins over any block on that path (the blocks of the stretch already flown were found empty
    /// on earlier frames and are not walked again). It is gone at 8 x its range from the start.
    /// </summary>
    public class BulletCtr : ItemFireHandle
    {
        public int damage;
        public float maxDistance;
        public Vector3 startPos;
        public Vector3 direction;
        public Rigidbody? rb;
        public bool canMove;
        public GameObject? shooter;
        public float forceShakeCam;
        /// <summary>Layers whose contacts count for the trigger-based kinds.</summary>
        public int layerRecieverDamage = ~0;
        public Ray ray;

        /// <summary>Impulses below this length (squared) are not applied.</summary>
        public const float MinForceSqr = 9.9999994e-11f;
        public const float RangeFactor = 8f;

        public Rigidbody? GetRid => rb;

        // 1.
        public virtual void Init(int dame, float speed, float maxDis, float mass, float forceShakeCam, Vector3 startPos, GameObject? shooter)
        {
            this.shooter = shooter;
            damage = dame;
            canMove = true;
            voxelTestedTo = 0f;
            maxDistance = maxDis;
            this.startPos = startPos;
            stepFrom = transform.position;
            direction = transform.forward;
            if (rb == null) rb = GetComponent<Rigidbody>();
            var force = GetForce(10f * speed, maxDis, mass);
            ApplyImpulse(force);
            SetRay(startPos, direction);
            this.forceShakeCam = forceShakeCam;
        }

        protected void SetRay(Vector3 origin, Vector3 dir)
        {
            var d = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
            ray = new Ray(origin, d);
        }

        /// <summary>One impulse, refused when not finite (a range of 0 in the data would make it infinite).</summary>
        protected void ApplyImpulse(Vector3 force)
        {
            if (rb == null || force.LengthSquared() < MinForceSqr)
                return;
            if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            {
                Log.Warning("Projectile '" + name + "': launch impulse is not finite (range " + maxDistance + "); not launched.");
                return;
            }
            rb.AddForce(force, ForceMode.Impulse);
        }

        // 2. the per-frame step
        protected override void Update()
        {
            if (!canMove)
                return;
            if (CheckOutDis())
            {
                DestroyGameObject();
                return;
            }
            if (CheckContact())
                HandleContact();
        }

        /// <summary>Where the body was when the current physics step began.</summary>
        protected Vector3 stepFrom;

        protected override void FixedUpdate() => stepFrom = transform.position;

        /// <summary>
        /// Where the projectile met <paramref name="other"/> during the last step: a fast shot has
        /// already flown past what it touched, so it goes back to the surface it crossed.
        /// </summary>
        protected Vector3 ImpactPoint(Collider other)
        {
            var now = transform.position;
            var path = now - stepFrom;
            float len = path.Length();
            if (len < 0.5f)
                return now;
            var hits = QueryScratch.RentHits();
            int n = Physics.RaycastNonAlloc(new Ray(stepFrom, path / len), hits, len + 0.5f, 1 << other.gameObject.layer, QueryTriggerInteraction.Collide);
            var at = now;
            for (int i = 0; i < n; i++)
                if (ReferenceEquals(hits[i].collider, other))
                {
                    at = hits[i].point - path / len * 0.05f;
                    break;
                }
            QueryScratch.Return(hits, n);
            return at;
        }

        // 3. the trigger-contact handler: empty in the base.
        protected override void OnTriggerEnter(Collider other) { }

        /// <summary>
        /// How far along the path the cells are already known empty. Receivers move, so the whole
        /// path is tested for them every frame; blocks stay, so only the new stretch is walked.
        /// </summary>
        protected float voxelTestedTo;

        /// <summary>Cells walked again behind the new stretch, so none is skipped at the seam.</summary>
        private const float VoxelSeam = 1f;

        // 4.
        public virtual bool CheckContact()
        {
            float dis = DistanceTravelled();
            var hits = QueryScratch.RentHits();
            int n = Physics.RaycastCollidersNonAlloc(ray, hits, dis);
            bool hit = HitReceiver(hits, n, null) != null || HitVoxel(dis, voxelTestedTo);
            QueryScratch.Return(hits, n);
            if (!hit)
                voxelTestedTo = MathF.Max(voxelTestedTo, dis - VoxelSeam);
            return hit;
        }

        protected float DistanceTravelled()
        {
            float dis = Vector3.Distance(startPos, transform.position);
            return dis == 0f ? 0.01f : dis;
        }

        /// <summary>The first receiver on the tested path (not yet in <paramref name="list"/>) takes the hit.</summary>
        public DamageReceiver? SendDameOtherObject(float dis, List<DamageReceiver>? list)
        {
            var hits = QueryScratch.RentHits();
            int n = Physics.RaycastCollidersNonAlloc(ray, hits, dis);
            var found = HitReceiver(hits, n, list);
            QueryScratch.Return(hits, n);
            return found;
        }

        /// <summary>The first hit (in the physics order) carrying a receiver gets the damage.</summary>
        private DamageReceiver? HitReceiver(RaycastHit[] hits, int n, List<DamageReceiver>? list)
        {
            for (int i = 0; i < n; i++)
            {
                var c = hits[i].collider;
                if (c == null) continue;
                var dr = c.gameObject.GetComponent<DamageReceiver>();
                if (dr == null || (list != null && list.Contains(dr))) continue;
                SpawnEffectContact(hits[i].normal);
                dr.Deliver(shooter, damage, hits[i].point, -ray.direction, forceShakeCam);
                return dr;
            }
            return null;
        }

        /// <summary>The first block on the tested path is damaged through the voxel world.</summary>
        public bool SendDameVoxel(float dis) => HitVoxel(dis, 0f);

        /// <summary>
        /// The voxel world's ray along the path up to <paramref name="dis"/>: the first cell with
        /// content. Plain colliders on the way (an item on the ground, a wall part) do not stop it:
        /// cut there, a block behind any of them was never damaged. Blocks stay put, so the cells
        /// are walked only from <paramref name="from"/>.
        /// </summary>
        private bool HitVoxel(float dis, float from)
        {
            var env = VoxelEnvironment.instance;
            if (env == null || dis <= from)
                return false;
            var origin = ray.origin + ray.direction * from;
            if (!env.RayCastVoxel(env.ToVoxelSpace(origin), ray.direction, dis - from, 0, out var hit) || !hit.hasVoxel)
                return false;
            env.VoxelDamage(hit, damage, true, true);
            SpawnEffectContact(hit.normal);
            return true;
        }

        /// <summary>A small crater (radius 1) where the projectile is now.</summary>
        public bool SendDameVoxel()
        {
            var env = VoxelEnvironment.instance;
            if (env == null)
                return false;
            return env.VoxelDamage(env.ToVoxelSpace(transform.position), damage, 1f, true, false, false, false, false) > 0;
        }

        // 5.
        public virtual void SpawnEffectContact(Vector3 hitNomal)
        {
            if (VfxControl.api == null)
                return;
            var rot = hitNomal.LengthSquared() > 1e-12f ? Quat.LookRotation(hitNomal) : Quaternion.Identity;
            VfxControl.api.PlayVfx(VfxControl.TypeEffect.BulletContact, transform.position, rot);
        }

        // 6. The launch impulse: direction x s^2 x m / (2 d).
        public virtual Vector3 GetForce(float speed, float maxDis, float mass) =>
            direction * (speed * speed * mass / (2f * maxDis));

        // 7.
        public virtual bool CheckOutDis() => Vector3.Distance(startPos, transform.position) >= RangeFactor * maxDistance;

        // 8.
        public virtual void HandleContact() => DestroyGameObject();

        // 9.
        public virtual void DestroyGameObject()
        {
            canMove = false;
            // A plain shot starts over in Init, so it goes back to its template for the next one;
            // the other kinds carry more state and are destroyed.
            if (GetType() == typeof(BulletCtr)) Template.Release(gameObject);
            else Destroy(gameObject);
        }
    }
}
