using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// Lies still where it first touched; 2 s later its trigger goes live and the first body on
    /// <see cref="layerActivate"/> sets it off. From arming on, the mine itself is the sender.
    /// </summary>
    public class LandmineHandle : ExplosiveHandle
    {
        public GameObject? contact;
        public int layerActivate = ~0;

        public override void Init(string id, Transform? target, Vector3 force, int dame, int radius, float forceShakeCam,
            Template? vfx, AudioClip? explosionSound, GameObject? user)
        {
            base.Init(id, target, force, dame, radius, forceShakeCam, vfx, explosionSound, user);
            contact?.SetActive(false);
        }

        public override void Handle()
        {
            user = gameObject;
            Settle();
            StartRoutine(Arm());
        }

        private System.Collections.IEnumerator Arm()
        {
            yield return WaitSeconds.For(timeDelay);
            contact?.SetActive(true);
        }
    }

    /// <summary>The mine's live trigger.</summary>
    public class LandmineContact : Behaviour
    {
        public LandmineHandle? handle;
        public bool contacted;

        protected override void Start() => contacted = false;

        protected override void OnTriggerEnter(Collider other)
        {
            if (contacted || handle == null || other == null)
                return;
            if (!ExplosiveHandle.LayerIn(other.gameObject.layer, handle.layerActivate))
                return;
            contacted = true;
            handle.Explode();
        }
    }
}
