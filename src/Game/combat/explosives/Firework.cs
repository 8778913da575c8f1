/*
 * Flies one rocket from launch to burst. Init stores the blast settings and gives the launch
 * impulse, then Update counts down the life and adds sideways pushes. A qualifying trigger contact
 * or the end of the life leads to Explode, which damages the surroundings, plays the effect and
 * sound, and destroys the object. The contacted flag joins these paths: once it is set, there are
 * no more wobble pushes and no second burst.
 */
using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.Item
{
    /// <summary>
    /// One firework rocket: wobbles upwards and explodes on contact or after <see cref="timeAlive"/>.
    /// Its damage carries no sender, so it can hurt whoever threw the box. The wobble runs on the
    /// 60 Hz cadence so its strength does not follow the display rate.
    /// </summary>
    public class Firework : Behaviour
    {
        public float forceY = 10f;
        public float radiusRandomForce = 3f;
        /// <summary>
        /// Seconds left, counted down in place by Update.
        /// </summary>
        public float timeAlive = 2f;
        public float timeChangeForce = 0.1f;
        public float currentTimeChange;
        public Rigidbody? rig;
        public AudioClip? fireworkExplosive;
        public int damage;
        public int radiusDamage;
        public int layerColider = ~0;
        public int applyForce = ~0;
        public int applyDamage = ~0;
        public Vector2 forceAdd;
        /// <summary>
        /// The object whose touch is ignored; the fireworks box passes itself, as the rocket starts
        /// close to it.
        /// </summary>
        public GameObject? parent;
        public float forceShakeCam;
        public bool contacted;
        private Cadence60 _wobble;

        public void Init(GameObject? parent, int layerColli, int layerApplyDamage, int layerApplyForce, int radius, int damage, float forceShakeCam)
        {
            this.parent = parent;
            layerColider = layerColli;
            applyDamage = layerApplyDamage;
            applyForce = layerApplyForce;
            radiusDamage = radius;
            this.damage = damage;
            this.forceShakeCam = forceShakeCam;
            // The launch goes along the rocket's own z axis, with a random impulse between half of
            // forceY and forceY: 5 to 10 at the default.
            AddForce(new Vector3(0f, 0f, Rand.Range(forceY / 2f, forceY)));
            forceAdd = Rand.insideUnitCircle * radiusRandomForce;
            // Zero makes the first wobble tick draw a direction.
            currentTimeChange = 0f;
            contacted = false;
        }

        private Rigidbody Body
        {
            get
            {
                // Looked up on first use and then kept; a rocket without a body is given one, so
                // AddForce can rely on it.
                if (rig == null)
                    rig = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
                return rig;
            }
        }

        /// <summary>One impulse in the rocket's own axes; the model turns along its flight.</summary>
        public void AddForce(Vector3 force)
        {
            var body = Body;
            body.AddForce(Vector3.Transform(force, transform.rotation), ForceMode.Impulse);
            // Below a speed of 0.1 there is no clear heading to face. Only the first child turns:
            // the root's rotation defines the axes for later pushes and must stay as launched.
            if (body.velocity.LengthSquared() > 0.01f && transform.childCount > 0)
                transform.GetChild(0).rotation = Quat.LookRotation(body.velocity);
        }

        protected override void Update()
        {
            if (contacted)
                return;
            // Tested before the subtraction, so the burst comes on the update after the time runs
            // out.
            if (timeAlive <= 0f)
            {
                Explode();
                return;
            }
            float dt = Time.deltaTime;
            timeAlive -= dt;
            int ticks = _wobble.Advance(dt);
            for (int i = 0; i < ticks; i++)
            {
                // A tick that finds the timer spent only draws a direction; the following ticks
                // push. With 0.1 s at 60 ticks a second, each direction gets about six pushes.
                if (currentTimeChange <= 0f)
                {
                    forceAdd = Rand.insideUnitCircle * radiusRandomForce;
                    currentTimeChange = timeChangeForce;
                }
                else
                {
                    AddForce(new Vector3(forceAdd.X, forceAdd.Y, 0f));
                    currentTimeChange -= Cadence60.Step;
                }
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (contacted || other == null)
                return;
            var go = other.gameObject;
            if (parent != null && go == parent)
                return;
            if (ExplosiveHandle.LayerIn(go.layer, layerColider))
                Explode();
        }

        public void Explode()
        {
            if (contacted)
                return;
            // Set before the blast, because both Update and the trigger can call this method.
            contacted = true;
            var pos = transform.position;
            // Blocks are cratered only when the damage mask includes the voxel layer; receivers
            // are handled separately below.
            if (ExplosiveHandle.LayerIn(Layers.NameToLayer(LayerItem.LAYER_VOXEL), applyDamage))
                ExplosiveHandle.Crater(pos, damage, radiusDamage);
            AddDamageAreaObject();
            AddForceAreaObject();
            VfxControl.api?.SpawnVfx(VfxControl.TypeEffect.Firework, pos, transform.rotation);
            GameAudio.instance?.PlaySFX("FireworkExplosive", fireworkExplosive, 1f, true, false);
            Destroy(gameObject);
        }

        public virtual void AddDamageAreaObject() =>
            ExplosiveHandle.DamageArea(transform.position, radiusDamage, damage, applyDamage, null, forceShakeCam);

        /// <summary>Names what the blast reaches; rockets do not push bodies.</summary>
        public virtual void AddForceAreaObject()
        {
            var cols = QueryScratch.RentColliders();
            // Only the first n entries belong to this query, so the loop stops there.
            int n = Physics.OverlapSphereNonAlloc(transform.position, radiusDamage, cols, applyForce);
            for (int i = 0; i < n; i++)
                if (cols[i] != null)
                    Log.Info("add force " + cols[i].name);
            QueryScratch.Return(cols, n);
        }
    }
}
