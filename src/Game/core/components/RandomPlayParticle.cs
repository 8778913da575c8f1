/*
 * Alternates between a playing and a waiting phase, with nextPlayTime holding the moment the
 * current phase ends. Update does the switching, and Start draws the first delay, so the effect
 * waits before its first burst. Setting isForceStop freezes the cycle where it stands; it does not
 * stop a running effect.
 */
using Engine;

namespace Vesk.VFX
{
    /// <summary>Plays a particle effect now and then: a burst, the effect's duration, then a random pause.</summary>
    public class RandomPlayParticle : Behaviour
    {
        public ParticleSystem? particles;
        public int emitCount;
        public float minDelay = 1f;
        public float maxDelay = 3f;
        public bool isPlaying;
        public float nextPlayTime;
        public bool isForceStop;

        protected override void Awake() => LoadComponents();

        protected override void Start() => SetNextPlayTime();

        protected override void Update()
        {
            if (isForceStop || particles == null)
                return;
            if (!isPlaying && Time.time >= nextPlayTime)
            {
                particles.Emit(emitCount);
                particles.Play();
                isPlaying = true;
                // At time 10, with a duration of 2 and a draw of 1.5, the effect is stopped at
                // 13.5 and a new delay then begins.
                nextPlayTime = Time.time + Rand.Range(minDelay, maxDelay) + particles.main.duration;
            }
            else if (isPlaying && Time.time >= nextPlayTime)
            {
                particles.Stop();
                isPlaying = false;
                SetNextPlayTime();
            }
        }

        public void SetNextPlayTime() => nextPlayTime = Time.time + Rand.Range(minDelay, maxDelay);

        public void LoadComponents()
        {
            if (particles == null)
                particles = GetComponent<ParticleSystem>();
        }
    }
}
