using Engine;

namespace Vesk.Controller
{
    /// <summary>
    /// A burn riding on its fire or acid effect under a receiver: re-delivers a fixed damage at a
    /// fixed tick, counted in physics steps (the count restarts from 0 at each tick).
    /// </summary>
    public sealed class DamageOverTime : Behaviour, IPoolReleased
    {
        public DamageReceiver? dr;
        public int damage = 5;
        public float timeBurn = 5f;
        public float currentTimeBurn;
        public float timeDamage = 0.25f;
        public float currentTimeDamage;
        public VfxControl.TypeEffect typeEffect = VfxControl.TypeEffect.Blood;
        public bool isBurn;
        public GameObject? sender;
        /// <summary>Where the flames waited before this burn (their pool's holder): they go back under it, not to the scene's root, whose list a fight would grow.</summary>
        public Transform? home;

        public void Init(GameObject? sender, DamageReceiver? dr, int damage, VfxControl.TypeEffect typeEffect, float timeBurn, float timeDamage)
        {
            this.sender = sender;
            this.dr = dr;
            this.damage = damage;
            this.typeEffect = typeEffect;
            this.timeBurn = timeBurn;
            this.timeDamage = timeDamage;
            currentTimeDamage = 0f;
            isBurn = true;
            currentTimeBurn = timeBurn;
        }

        public void ResetTimeBurn() => currentTimeBurn = timeBurn;

        private static readonly int s_traceTick = FrameTrace.Section("burn: tick");
        private static readonly Dictionary<Type, int> s_traceByOwner = new();

        // Explicit, so the tables above are made with the first burn built (ahead, as the world
        // loads), not at the first tick mid-fight.
        static DamageOverTime() { }

        /// <summary>The creature it burns went back to its pool: the burn and its flames end with that life.</summary>
        public void OnReleasedToPool()
        {
            // A flame that carries no burn (a burning block's own) goes with its block.
            if (isBurn)
                End();
        }

        /// <summary>The flames leave the creature and go back to their pool (a fight sets creature after creature alight).</summary>
        private void End()
        {
            isBurn = false;
            dr = null;
            sender = null;
            transform.SetParent(home != null ? home : null, false);
            Template.Release(gameObject);
        }

        protected override void FixedUpdate()
        {
            if (!isBurn)
                return;
            if (currentTimeBurn <= 0f)
            {
                End();
                return;
            }
            float step = Time.fixedDeltaTime;
            currentTimeBurn -= step;
            if (currentTimeDamage < timeDamage)
            {
                currentTimeDamage += step;
                return;
            }
            currentTimeDamage = 0f;
            if (dr == null)
            {
                End();
                return;
            }
            long traced = FrameTrace.Begin();
            dr.AddDamage(new InforDamageRecieve(sender, damage, transform.position, transform.forward, 0f, VfxControl.TypeEffect.Blood), false);
            FrameTrace.End(s_traceTick, traced);
            // Whose handler took it, when traced (named once per kind of receiver).
            if (traced != 0 && dr.ActionReceiverDamage?.Target is { } owner)
            {
                var kind = owner.GetType();
                if (!s_traceByOwner.TryGetValue(kind, out int section))
                {
                    long own = FrameTrace.OwnBegin();
                    s_traceByOwner[kind] = section = FrameTrace.Section("burn: tick on " + kind.Name);
                    FrameTrace.OwnEnd(own);
                }
                FrameTrace.End(section, traced);
            }
        }
    }
}
