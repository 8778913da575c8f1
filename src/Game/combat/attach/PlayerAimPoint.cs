using Engine;
using Vesk.Controller.CameraHelper;

namespace Vesk.Item
{
    /// <summary>
    /// The player's aim point follows the screen's crosshair: it sits where the current camera's
    /// centre ray first meets something past the player (or <see cref="Reach"/> along it), so a held
    /// gun fires at what the crosshair shows, above or below the horizon too. With nothing held, or
    /// without a camera, the point keeps its place in front of the character.
    /// </summary>
    public sealed class PlayerAimPoint : Behaviour
    {
        /// <summary>Farthest aim, in metres from the camera.</summary>
        public float Reach = 100f;

        /// <summary>Hits this much short of the character still count (the ground it stands on, seen from above).</summary>
        private const float SkipMargin = 1f;

        /// <summary>The player's root: its own colliders never catch the aim.</summary>
        public Transform? owner;

        private readonly RaycastHit[] _hits = new RaycastHit[16];
        private Vector3 _rest;
        private bool _moved;

        protected override void Awake() => _rest = transform.localPosition;

        protected override void LateUpdate()
        {
            var rig = CameraController.api;
            var cam = rig != null ? rig.currentCam : null;
            var holder = ThirdPersonController.instance;
            // Only a held item aims; otherwise the point rests in front of the character.
            if (cam == null || holder == null || holder.currentEquip == null)
            {
                if (_moved) { transform.localPosition = _rest; _moved = false; }
                return;
            }
            _moved = true;
            var ct = cam.transform;
            var origin = ct.position;
            var dir = ct.forward;
            // Whatever lies between the camera and the character (the camera behind a wall) is not aimed at.
            // The point hangs on the character's body, which moves under the rig's root.
            var anchor = transform.parent != null ? transform.parent.position : transform.position;
            float skip = MathF.Max(0f, Vector3.Dot(anchor - origin, dir) - SkipMargin);
            int n = Physics.RaycastNonAlloc(new Ray(origin, dir), _hits, Reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            float at = Reach;
            for (int i = 0; i < n; i++)
            {
                var c = _hits[i].collider;
                if (c == null || _hits[i].distance <= skip || (owner != null && IsUnder(c.transform, owner))) continue;
                at = _hits[i].distance;
                break;
            }
            for (int i = 0; i < n; i++) _hits[i] = default;
            transform.position = origin + dir * at;
        }

        private static bool IsUnder(Transform t, Transform root)
        {
            for (Transform? p = t; p is not null; p = p.parent)
                if (ReferenceEquals(p, root)) return true;
            return false;
        }
    }
}
