using Engine;

namespace Vesk.Item
{
    /// <summary>The player's drone view: the drone camera of the scene, made from its template at the first drone.</summary>
    internal static class DroneView
    {
        public static void Start(Transform drone)
        {
            var cam = UICamDrone.api;
            if (cam == null)
            {
                var template = Templates.Load(DroneBomb.CameraTemplatePath);
                cam = template?.Instantiate().GetComponent<UICamDrone>();
            }
            cam?.StartFollow(drone, 0.1f);
        }

        public static void Done(Transform drone) => UICamDrone.api?.DoneFollow(drone);
    }
}
