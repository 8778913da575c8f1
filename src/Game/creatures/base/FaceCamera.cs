using Engine;

namespace Vesk.NPC
{
    /// <summary>Turns a world-space HP bar to face the main camera after the cameras have moved.</summary>
    public sealed class FaceCamera : Behaviour
    {
        protected override void LateUpdate()
        {
            var cam = Camera.main;
            if (cam == null) return;
            var camT = cam.transform;
            transform.rotation = camT.rotation;
        }
    }
}
