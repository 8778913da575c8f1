/*
 * Swings a door leaf about its local y axis as characters enter and leave the trigger. Start
 * records the leaf's closed angles and the three layer numbers, which the trigger handlers then
 * rely on. Entries and exits keep a count of characters inside; an entry picks the side and opens,
 * and the exit that empties the count closes. One tween field is shared by both swings.
 */
using Engine;
using Engine.Tweening;
using Vesk.Utils;

namespace pg58.VoxelDecoration
{
    /// <summary>
    /// A door whose leaf swings open away from a character walking into its doorway trigger and
    /// closes when every character has left. Only characters (player, townspeople, zombies) count.
    /// </summary>
    public class RotateVoxelDoor : Behaviour
    {
        public const float SwingSeconds = 0.5f;

        /// <summary>The swinging leaf; the object's first child when empty.</summary>
        public Transform? doorRotate;
        /// <summary>
        /// Set as a swing starts, not when it ends, so it tells which way the leaf is heading.
        /// </summary>
        public bool isOpen;
        public Tween doorTween;
        public int collisionCount;
        public Vector3 originalRotation;
        public bool openToRight = true;
        public int zombieLayer = -1, npcLayer = -1, characterLayer = -1;

        protected override void Start()
        {
            if (doorRotate == null && transform.childCount > 0)
                doorRotate = transform.GetChild(0);
            if (doorRotate == null)
                return;
            var e = doorRotate.localEulerAngles;
            originalRotation = new Vector3(Positive(e.X), Positive(e.Y), Positive(e.Z));
            zombieLayer = Layers.NameToLayer(LayerItem.LAYER_ZOMBIE);
            npcLayer = Layers.NameToLayer(LayerItem.LAYER_NPC);
            characterLayer = Layers.NameToLayer(LayerItem.LAYER_CHARACTER);
        }

        /// <summary>
        /// Wraps an angle into 0 up to 360: -90 gives -90 + 360 = 270, and 450 gives 90.
        /// </summary>
        private static float Positive(float degrees) => (degrees % 360f + 360f) % 360f;

        /// <summary>
        /// The layer fields hold -1 until Start fills them, so the check for 0 or more keeps an
        /// unset field from matching.
        /// </summary>
        public bool IsValidLayer(int layer) => layer >= 0 && (layer == zombieLayer || layer == npcLayer || layer == characterLayer);

        protected override void OnTriggerEnter(Collider other)
        {
            if (doorRotate == null || !IsValidLayer(other.gameObject.layer))
                return;
            collisionCount++;
            var local = transform.InverseTransformPoint(other.transform.position);
            openToRight = local.Z > 0f;
            Log.Debug("Local X: " + local.Z);
            OpenDoor();
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (transform.parent == null || !IsValidLayer(other.gameObject.layer))
                return;
            collisionCount--;
            if (collisionCount > 0)
                return;
            // Resets a count that fell below zero, so the next entry counts from 1.
            collisionCount = 0;
            CloseDoor();
        }

        public void OpenDoor()
        {
            if (isOpen || doorRotate == null)
                return;
            doorTween.Kill();
            // Measured from the closed angles, not the current ones, so interrupted swings add no
            // drift: a closed yaw of 90 opens to 0 or 180.
            var target = originalRotation + new Vector3(0f, openToRight ? -90f : 90f, 0f);
            doorTween = doorRotate.DOLocalRotate(target, SwingSeconds, RotateMode.Fast).SetEase(Ease.OutBack);
            isOpen = true;
        }

        public void CloseDoor()
        {
            if (!isOpen || doorRotate == null)
                return;
            doorTween.Kill();
            doorTween = doorRotate.DOLocalRotate(originalRotation, SwingSeconds, RotateMode.Fast).SetEase(Ease.InBack);
            isOpen = false;
        }

        protected override void OnDestroy() => doorTween.Kill();
    }
}
