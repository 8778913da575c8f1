using Engine;

namespace Vesk.Controller.CameraHelper
{
    /// <summary>
    /// The camera rig, as far as the interface reads it. The player subsystem owns this class and
    /// completes it (modes, scope, shake, camera switch).
    /// </summary>
    public partial class CameraController
    {
        public static CameraController? api;

        /// <summary>The camera in use.</summary>
        public Camera? currentCam;
        public bool is_scope_mode;

        /// <summary>Switches between first and third person.</summary>
        public void ChangeCameraType() { }
    }
}
