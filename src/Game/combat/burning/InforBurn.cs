using Engine;

namespace Vesk.Controller
{
    /// <summary>One kind of burn: its looping sound, the burning-block template and its numbers.</summary>
    public struct InforBurn
    {
        public AudioClip? audio;
        /// <summary>The burning-block object; its <c>BurnVoxel.typeEffect</c> names the kind.</summary>
        public Template? burnPerfab;
        public int damage;
        public float timeBurn;
        public float timeDelayDame;
    }
}
