using Engine;

namespace Vesk.Item
{
    /// <summary>A launcher rocket that turns along its flight.</summary>
    public class RocketLauncherBullet : RocketBullet
    {
        public override bool CheckContact()
        {
            if (rb != null && rb.velocity != Vector3.Zero)
                transform.rotation = Quat.LookRotation(rb.velocity);
            return false;
        }
    }
}
