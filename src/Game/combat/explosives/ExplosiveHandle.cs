using Engine;
using Vesk.Controller;
using Vesk.Utils;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// The thrown charge: launched once, armed by its first contact with a qualifying layer that
    /// is not its holder, then a fuse, then the explosion: full damage to every receiver collider
    /// in the radius, a push that falls off past half the radius, and a crater.
    /// </summary>
    public partial class ExplosiveHandle : ItemFireHandle, IBuiltAhead
    {
        public const float TargetLobLift = 4.95f;

        public Vector3 force;
        public Rigidbody? rig;
        public Collider? colli;
        public int damage;
        public int radius;
        /// <summary>Layers whose contact arms the fuse.</summary>
        public int layerColider = ~0;
        /// <summary>Layers the push looks at.</summary>
        public int applyForce = ~0;
        /// <summary>Layers the damage looks at; with "Voxel" among them the blocks are cratered too.</summary>
        public int applyDamage = ~0;
        public Template? prefabVfx;
        public float timeDelay = 2f;
        public float forceShakeCam;
        public string id = string.Empty;
        public AudioClip? explosionSound;
        public GameObject? user;
        public bool contacted;

        // 1.
        public virtual void Init(string id, Transform? target, Vector3 force, int dame, int radius, float forceShakeCam,
            Template? vfx, AudioClip? explosionSound, GameObject? user)
        {
            this.user = user;
            this.id = id;
            if (rig == null) rig = GetComponent<Rigidbody>();
            if (colli == null) colli = GetComponent<Collider>();
            this.force = force;
            damage = dame;
            this.radius = radius;
            if (rig != null) rig.isKinematic = false;
            if (colli != null) colli.isTrigger = false;
            SetForce(force, target);
            contacted = false;
            prefabVfx = vfx;
            this.explosionSound = explosionSound;
            this.forceShakeCam = forceShakeCam;
        }

        // 2. the contact handler
        protected override void OnCollisionEnter(Collision collision)
        {
            if (contacted)
                return;
            var other = collision.gameObject;
            if (other == null || other == user)
                return;
            if (!LayerIn(other.layer, layerColider))
                return;
            contacted = true;
            Handle();
        }

        public static bool LayerIn(int layer, int mask) => (mask & (1 << layer)) != 0;

        // 3. Launches the body once; gravity does the rest.
        public virtual void SetForce(Vector3 force, Transform? target)
        {
            if (rig == null)
                return;
            rig.velocity = target == null
                ? ThrowVelocity(Camera.main != null ? Camera.main.transform.forward : transform.forward, force)
                : LobVelocity(transform.position, target.position);
        }

        /// <summary>The player's throw along the camera: lifted by force.y / force.z, at speed force.z.</summary>
        public static Vector3 ThrowVelocity(Vector3 cameraForward, Vector3 force)
        {
            float a = cameraForward.Y + force.Y / force.Z;
            var v = new Vector3(cameraForward.X, a, cameraForward.Z);
            float len = v.Length();
            if (!(len > 0.00001f) || !float.IsFinite(len))
                return Vector3.Zero;
            var result = v / len * force.Z;
            return float.IsFinite(result.X) && float.IsFinite(result.Y) && float.IsFinite(result.Z) ? result : Vector3.Zero;
        }

        /// <summary>A townsperson's lob: lands on the target about one second later.</summary>
        public static Vector3 LobVelocity(Vector3 from, Vector3 to) =>
            new(to.X - from.X, to.Y - from.Y + TargetLobLift, to.Z - from.Z);

        // 4. What arming does: the base starts the fuse.
        public virtual void Handle() => StartRoutine(WaitThenCall.After(WaitSeconds.For(timeDelay), _explode ??= Explode));

        // The fuse's call, made once (kept from life to life of a pooled charge).
        [KeepOnReuse] private Action? _explode;

        // The fuse's call made with the charge (built ahead as a thrower's stock), not at its first throw.
        public ExplosiveHandle() => _explode = Explode;

        /// <summary>Built ahead as a thrower's stock: its fuse's wait is shared from now on.</summary>
        public void OnBuiltAhead() => WaitSeconds.For(timeDelay);

        /// <summary>Upright and still where it touched: rotation reset, collider off, body kinematic.</summary>
        protected void Settle()
        {
            transform.rotation = Quaternion.Identity;
            if (colli != null) colli.enabled = false;
            if (rig != null) rig.isKinematic = true;
        }

        private static readonly int s_traceEffect = FrameTrace.Section("explosion: effect"), s_traceArea = FrameTrace.Section("explosion: creatures and bodies"),
            s_traceBlocks = FrameTrace.Section("explosion: blocks");

        // 5.
        public virtual void Explode()
        {
            GameAudio.SFX(id, explosionSound, 0.8f, false);
            long traced = FrameTrace.Begin();
            CreateVFX();
            FrameTrace.End(s_traceEffect, traced);
            traced = FrameTrace.Begin();
            AddDamageAreaObject();
            AddForceAreaObject();
            FrameTrace.End(s_traceArea, traced);
            traced = FrameTrace.Begin();
            if (LayerIn(Layers.NameToLayer(LayerItem.LAYER_VOXEL), applyDamage))
                AddDameVoxel();
            FrameTrace.End(s_traceBlocks, traced);
            // Back to its pool when it came from one; destroyed otherwise.
            Template.Release(gameObject);
        }

        public void CreateVFX()
        {
            if (prefabVfx == null)
                return;
            // A one-shot effect: from its template's pool, back there when it ends.
            var fx = prefabVfx.Spawn(transform.position, Quaternion.Identity);
            fx.GetComponentInChildren<ParticleSystem>()?.Play();
        }

        // 6. The push: full within half the radius, falling to nothing at the radius.
        public virtual void AddForceAreaObject() => PushArea(transform.position, radius, force.Length(), applyForce, rig);

        /// <summary>The charge's push of every body but <paramref name="self"/> around <paramref name="pos"/>; rockets push the same way.</summary>
        public static void PushArea(Vector3 pos, float radius, float force, int layers, Rigidbody? self)
        {
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(pos, radius, cols, layers);
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                if (c == null) continue;
                var body = c.gameObject.GetComponent<Rigidbody>();
                if (body == null || body == self) continue;
                float d = Vector3.Distance(pos, c.ClosestPointOnBounds(pos));
                float magnitude = d <= radius * 0.5f ? force : PercentageForce(radius, d, force);
                CreaturePush.BeforePush(c.gameObject);
                body.AddExplosionForce(magnitude, pos, radius, 1f, ForceMode.Impulse);
            }
            QueryScratch.Return(cols, n);
        }

        // 7. Full damage to every receiver collider touching the sphere.
        public virtual void AddDamageAreaObject() => DamageArea(transform.position, radius, damage, applyDamage, user, forceShakeCam);

        /// <summary>The base charge's area damage; also used by fireworks (with no sender).</summary>
        public static void DamageArea(Vector3 pos, float radius, int damage, int layers, GameObject? sender, float forceShakeCam)
        {
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(pos, radius, cols, layers);
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                if (c == null) continue;
                var dr = c.gameObject.GetComponent<DamageReceiver>();
                if (dr == null) continue;
                var p = c.ClosestPointOnBounds(pos);
                dr.Deliver(sender, damage, p, pos - p, forceShakeCam);
            }
            QueryScratch.Return(cols, n);
        }

        /// <summary>The push falloff: the value up to half the radius, linear to 0 at the radius.</summary>
        public float GetPercentageForce(float distance, float value) => PercentageForce(radius, distance, value);

        public static float PercentageForce(float radius, float distance, float value)
        {
            float h = radius / 2f;
            if (h <= 0f)
                return 0f;
            float t = MathF.Min(radius, distance) - h;
            t = h - Mathx.Clamp(t, 0f, h);
            return Mathx.Clamp(t, 0f, h) / h * 100f * 0.01f * value;
        }

        public void AddDameVoxel() => Crater(transform.position, damage, radius);

        /// <summary>The crater and its burst, shared by charges, stones, lightning and fireworks.</summary>
        public static void Crater(Vector3 scenePos, int damage, float radius)
        {
            var env = VoxelEnvironment.instance;
            if (env == null)
                return;
            var at = env.ToVoxelSpace(scenePos);
            env.VoxelDamage(at, damage, radius, true, false, false, false, false);
            env.ParticleBurst(at, ParticleBurstStyle.Explosion, 50, 10f, null, new Color(1f, 1f, 0f, 1f), new Color(1f, 0.5f, 0.5f, 1f));
        }
    }
}
