using Engine;

namespace Vesk.Helper
{
    /// <summary>Destroys its object after a span of physics time; <see cref="ResetTime"/> extends its life.</summary>
    public class DestroyByTime : Behaviour
    {
        public float duration = 2f;
        public float currentTime;

        protected override void Start() => currentTime = duration;

        protected override void FixedUpdate()
        {
            if (currentTime <= 0f)
                Destroy(gameObject);
            currentTime -= Time.fixedDeltaTime;
        }

        public void ResetTime() => currentTime = duration;
    }
}
