/*
 * Turns the held fire button into a marker that tracks the pointer. Update compares the wanted
 * state with isInteracting: on the first active frame it shows both images, places them and starts
 * the looping fill; on later frames it only moves them; on the first inactive frame it stops the
 * loop and hides them. Moving onto the interface counts as letting go.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Voxels;

namespace KvBlock
{
    /// <summary>The marker under the finger (or the mouse) while the player holds fire over the world: a ring that fills and restarts.</summary>
    public class FollowTouchTarget : Behaviour
    {
        public Image? followImage;
        public Image? fillImage;
        public Canvas? mainCanvas;
        public float fillDuration = 0.01f;
        public float resetDelay = 0.01f;
        public Sequence scaleSequence;
        public bool isInteracting;
        public VoxelEnvironment? env;

        protected override void Awake() => env = VoxelEnvironment.instance;

        protected override void Start()
        {
            foreach (var image in new[] { followImage, fillImage })
                if (image != null)
                {
                    image.enabled = false;
                    // Keeps the marker out of UI raycasts. It sits right under the pointer, so
                    // otherwise OverInterface would detect the marker itself and end the
                    // interaction.
                    image.raycastTarget = false;
                }
        }

        /// <summary>
        /// The loop has no end of its own and its callback holds the fill's transform, so it must
        /// be killed with this object.
        /// </summary>
        protected override void OnDestroy() => scaleSequence.Kill();

        protected override void Update()
        {
            var player = Vesk.ThirdPersonController.instance;
            if (player == null)
                return;
            var active = player.firePressed && !OverInterface();
            if (active)
            {
                var at = Input.touchCount > 0 ? Input.GetTouch(0).position : Input.mousePosition;
                if (!isInteracting)
                {
                    // StartLoop overwrites this field, so an earlier endless loop has to be
                    // stopped while it can still be reached.
                    scaleSequence.Kill();
                    if (followImage != null)
                        followImage.enabled = true;
                    if (fillImage != null)
                        fillImage.enabled = true;
                    Place(at);
                    StartLoop();
                    isInteracting = true;
                }
                else
                {
                    Place(at);
                }
            }
            else if (isInteracting)
            {
                scaleSequence.Kill();
                if (fillImage != null)
                {
                    fillImage.transform.localScale = Vector3.Zero;
                    fillImage.enabled = false;
                }
                if (followImage != null)
                    followImage.enabled = false;
                isInteracting = false;
            }
        }

        private static bool OverInterface()
        {
            var events = EventSystem.current;
            if (events == null)
                return false;
            if (events.IsPointerOverGameObject())
                return true;
            // The call without an id covers the mouse pointer; a touch has to be asked for by its
            // finger id.
            return Input.touchCount > 0 && events.IsPointerOverGameObject(Input.GetTouch(0).fingerId);
        }

        private void Place(Vector2 screen)
        {
            if (followImage == null || mainCanvas == null)
                return;
            var rect = mainCanvas.transform as RectTransform;
            // When the screen point can't be projected onto the canvas, the marker stays where it
            // was.
            if (rect == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, mainCanvas.worldCamera, out var local))
                return;
            followImage.transform.localPosition = new Vector3(local.X, local.Y, 0f);
            // Copies the world position, so the two images line up even if their parents differ.
            if (fillImage != null)
                fillImage.transform.position = followImage.transform.position;
            followImage.enabled = true;
        }

        private void StartLoop()
        {
            if (fillImage == null)
                return;
            var fill = fillImage.transform;
            fill.localScale = Vector3.Zero;
            // One cycle grows the ring from 0 to 1, waits, then snaps it back to 0; with the
            // default times that takes 0.01 + 0.01 = 0.02 seconds. A loop count of -1 repeats
            // until Kill.
            scaleSequence = Tweens.Sequence()
                .Append(fill.DOScale(1f, fillDuration).SetEase(Ease.Linear))
                .AppendInterval(resetDelay)
                .AppendCallback(() => fill.localScale = Vector3.Zero)
                .SetLoops(-1);
        }
    }
}
