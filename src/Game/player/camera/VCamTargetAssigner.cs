using Engine;

namespace Vesk.Controller.CameraHelper
{
    /// <summary>The drive camera: follows and looks at the driven vehicle, higher for flying ones.</summary>
    public sealed class VCamTargetAssigner : Behaviour
    {
        public Transform? target;
        public VirtualCamera? virtualCamera;
        /// <summary>The follow-offset part; the virtual camera itself carries it here.</summary>
        public VirtualCamera? follow;

        public static readonly Vector3 GroundOffset = new(0f, 3f, -6f), FlyingOffset = new(0f, 5f, -6f);

        private VirtualCamera? Camera => virtualCamera != null ? virtualCamera : virtualCamera = GetComponent<VirtualCamera>();

        public void SetDriveCameraTarget(Transform? target, bool flying)
        {
            this.target = target;
            var cam = Camera;
            if (cam != null && target != null)
            {
                cam.follow = target;
                cam.lookAt = target;
            }
            var offset = follow != null ? follow : GetComponent<VirtualCamera>();
            if (offset != null) offset.followOffset = flying ? FlyingOffset : GroundOffset;
        }

        public void SetFieldOfView(float value)
        {
            var cam = Camera;
            if (cam != null) cam.lens.fieldOfView = value;
        }
    }
}
