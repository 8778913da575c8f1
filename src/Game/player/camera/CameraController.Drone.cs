using Engine;

namespace Vesk.Controller.CameraHelper
{
    public sealed partial class CameraController
    {
        /// <summary>While the drone view is on the rig leaves the main camera to the drone.</summary>
        public bool droneViewOn;

        public bool IsDroneViewOn => droneViewOn;

        /// <summary>Hands the main camera to the drone view (on) or takes it back (off).</summary>
        public void SetDroneView(bool on)
        {
            droneViewOn = on;
            var director = cameraThird != null ? cameraThird.GetComponent<VirtualCameraDirector>() : null;
            if (director != null)
                director.enabled = !on;
        }
    }
}
