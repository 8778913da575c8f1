using Engine;

namespace Vesk.UI.Drive
{
    public partial class UIDriveControl
    {
        /// <summary>The crosshair shown while the vehicle's gun fires.</summary>
        public GameObject? crosshairAttack;

        public void OnShowCrosshairAttack(bool enable)
        {
            if (crosshairAttack != null) crosshairAttack.SetActive(enable);
        }
    }
}
