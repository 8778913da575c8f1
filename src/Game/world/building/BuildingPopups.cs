namespace Vesk.UI
{
    /// <summary>The model placement popup. The world subsystem owns this class and completes it.</summary>
    public partial class BuildingControlPopup : UIPopup
    {
        public void ShowPopup(Vesk.Building.ModelBuildSO data) => Show(false);
    }

    /// <summary>The finishing popup of a model built block by block. The world subsystem owns this class and completes it.</summary>
    public partial class PopupFinishBuilding : UIPopup
    {
        public void SetupData(Vesk.PreviewModel.ModelGO modelGO) => Show(false);
    }
}
