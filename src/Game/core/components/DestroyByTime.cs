using Engine;

namespace Vesk.Helper
{
    /// <summary>Destroys its object after a span of physics time; <see cref="ResetTime"/> extends its life.</summary>
    public class DestroyByTime : Behaviour
    {
        public float duration = 2f;
        public float currentTime;

        protected override void Start() => currentTime = duration;

        // An instance shown again from its template's pool lives its full span again.
        protected override void OnEnable() => currentTime = duration;

        protected override void FixedUpdate()
        {
            if (currentTime <= 0f)
                Template.Release(gameObject);
            currentTime -= Time.fixedDeltaTime;
        }

        public void ResetTime() => currentTime = duration;
    }
}
