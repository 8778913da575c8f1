using Engine;
using Vesk.Data;

namespace Vesk.Fashion
{
    /// <summary>
    /// On a piece template: 0.2 s after the piece starts, one of its parts (a tail) moves onto the
    /// wearer's spine bone, keeping its world pose. Destroying the piece cancels a pending move and
    /// destroys the part, which no longer lives under the piece.
    /// </summary>
    public sealed class PartAttachFashion : Behaviour
    {
        public const float Delay = 0.2f;
        public const string SpineBone = "Spine";

        public Fashion_slot fashion_Slot = Fashion_slot.Tail;
        public GameObject? partFashion;

        protected override void Start() => Invoke(nameof(MovePart), Delay);

        public void MovePart()
        {
            var parent = transform.parent;
            var animator = parent != null ? parent.GetComponent<Animator>() : null;
            if (animator == null || fashion_Slot != Fashion_slot.Tail || partFashion == null) return;
            var spine = animator.GetBoneTransform(SpineBone);
            if (spine != null) partFashion.transform.SetParent(spine, true);
        }

        protected override void OnDestroy()
        {
            CancelInvoke(nameof(MovePart));
            if (partFashion != null) Destroy(partFashion);
        }
    }
}
