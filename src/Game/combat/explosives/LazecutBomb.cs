/*
 * Turns a spent fuse into a lasting effect instead of a single blast: Explode starts the looping
 * sound, raises isDamage and spawns a visual per beam, and Update runs the rest. While isDamage is
 * up, Update counts down timeDame, which ends the bomb, and currentDame, which paces DamageTick.
 * The visuals and the damage both take scale * radius as a beam's length. Channel is built from id
 * at each use, so id must not change between Explode and the end, or the sound is not stopped.
 */
using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// Arms itself when made; when its fuse ends it shows its beams and, for <see cref="timeDame"/>,
    /// damages every receiver and the first block along each beam at every tick. Every laser bomb
    /// shares one sound channel.
    /// </summary>
    public class LazecutBomb : ExplosiveHandle
    {
        public struct PosLaze
        {
            /// <summary>Beam length in units of the charge's radius.</summary>
            public float scale;
            /// <summary>The beam's start; it runs along this point's up axis.</summary>
            public Transform? Tpos;

            public PosLaze(float scale, Transform? tpos)
            {
                this.scale = scale;
                Tpos = tpos;
            }
        }

        public const string SharedChannelId = "dafdsf";

        public List<PosLaze> listPos = new();
        /// <summary>The beam visual (carries a <see cref="ShowLazeLine"/>).</summary>
        public Template? showPrefab;
        public ParticleSystem? ps;
        public float timeDame = 2f;
        public float delaydame = 0.1f;
        public float currentDame;
        public bool isDamage;

        private string Channel => "itemSFX_" + id;

        protected override void Start()
        {
            Handle();
            // Set after Handle, so Handle still sees the earlier id, while sound calls made after
            // Start use the shared channel.
            id = SharedChannelId;
        }

        public override void Init(string id, Transform? target, Vector3 force, int dame, int radius, float forceShakeCam,
            Template? vfx, AudioClip? explosionSound, GameObject? user)
        {
            base.Init(id, target, force, dame, radius, forceShakeCam, vfx, explosionSound, user);
            isDamage = false;
            currentDame = delaydame;
        }

        public override void Handle()
        {
            base.Handle();
            ps?.Play();
        }

        public override void Explode()
        {
            GameAudio.SFX(Channel, explosionSound, 0.5f, true);
            isDamage = true;
            ps?.Stop();
            // Without a visual the beams still do damage, since isDamage is already set.
            if (showPrefab == null)
                return;
            foreach (var beam in listPos)
            {
                if (beam.Tpos == null) continue;
                var go = showPrefab.Instantiate();
                go.transform.SetParent(transform, false);
                go.transform.position = beam.Tpos.position;
                // The position is copied in world space but the rotation as a local one, so the
                // visual matches the damage ray along Tpos.up only if Tpos's parent is turned like
                // the bomb.
                go.transform.localRotation = beam.Tpos.localRotation;
                go.GetComponent<ShowLazeLine>()?.SetLine(new Vector3(0f, beam.scale * radius, 0f));
            }
        }

        protected override void Update()
        {
            if (!isDamage)
                return;
            float dt = Time.deltaTime;
            timeDame -= dt;
            currentDame -= dt;
            if (timeDame < 0f)
            {
                isDamage = false;
                GameAudio.instance?.StopSoundFX(Channel);
                Destroy(gameObject);
                return;
            }
            if (currentDame < 0f)
                DamageTick();
        }

        private void DamageTick()
        {
            // Restarts a full interval, so any overshoot is lost: with 0.03 s frames and a delay
            // of 0.1, the fourth frame ticks at -0.02, which puts ticks 0.12 s apart and fits 16
            // of them into 2 s.
            currentDame = delaydame;
            var env = VoxelEnvironment.instance;
            foreach (var beam in listPos)
            {
                if (beam.Tpos == null) continue;
                var from = beam.Tpos.position;
                var dir = beam.Tpos.up;
                float length = beam.scale * radius;
                if (length <= 0f) continue;
                var ray = new Ray(from, dir);
                var hits = QueryScratch.RentHits();
                // Collects hits along the whole beam, so a receiver behind a block is hit too; the
                // voxel ray further down is separate and does not shorten this one.
                int n = Physics.RaycastNonAlloc(ray, hits, length, Physics.AllLayers);
                for (int i = 0; i < n; i++)
                {
                    var c = hits[i].collider;
                    if (c == null) continue;
                    var dr = c.gameObject.GetComponent<DamageReceiver>();
                    if (dr == null || (user != null && dr.gameObject == user)) continue;
                    dr.Deliver(user, damage, hits[i].point, -dir, forceShakeCam);
                }
                QueryScratch.Return(hits, n);
                if (env != null && env.RayCast(ray, out var vh, length, 0, -1, ColliderTypes.IgnorePlayer) && vh.hasVoxel)
                    env.VoxelDamage(vh, damage, true, true);
            }
        }
    }
}
