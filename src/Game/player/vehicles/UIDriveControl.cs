namespace Vesk.UI.Drive
{
    /// <summary>The drive-controls popup. The vehicles subsystem owns this class and completes it.</summary>
    public partial class UIDriveControl : UIPopup
    {
        public void ShowPopup(Vesk.Item.VehicleCtr vehicle) => Show(false);

        public void OnGetOutVehicle() => Hide(false);

        /// <summary>Releases every held drive button.</summary>
        public void StopAction() { }
    }
}
