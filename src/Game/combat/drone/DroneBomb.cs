using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// The drone bomb's charge. Live drones are counted in <see cref="ActiveCount"/>: the floating
    /// origin shifts only while it is 0.
    /// </summary>
    public partial class DroneBomb : ExplosiveHandle
    {
        /// <summary>Drone bombs that exist; counted by Init, uncounted when disabled or destroyed.</summary>
        public static int ActiveCount;

        public bool countedActive;

        public override void Init(string id, Transform? target, Vector3 force, int dame, int radius, float forceShakeCam,
            Template? vfx, AudioClip? explosionSound, GameObject? user)
        {
            base.Init(id, target, force, dame, radius, forceShakeCam, vfx, explosionSound, user);
            if (!countedActive)
            {
                countedActive = true;
                ActiveCount++;
            }
            LaunchFlight();
        }

        protected override void OnDisable() => Uncount();

        protected override void OnDestroy() => Uncount();

        private void Uncount()
        {
            if (!countedActive)
                return;
            countedActive = false;
            ActiveCount--;
        }
    }
}
