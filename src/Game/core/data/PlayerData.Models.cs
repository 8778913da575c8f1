/*
 * Passes requests about placed models on to the world record of current_map_type, and drops
 * changes when that slot has no record.
 */
using Vesk.PreviewModel;

namespace Vesk
{
    public sealed partial class PlayerData
    {
        /// <summary>
        /// Without a record the list is new and belongs to no world, so additions to it are lost.
        /// </summary>
        public List<DataModelBuildGO> GetDataModelBuildGoWorld() =>
            GetWorldMapData()?.listModelBuildGO ?? new List<DataModelBuildGO>();

        public void AddModelData(DataModelBuildGO data) => GetWorldMapData()?.AddDataModelBuildGOToList(data);

        public void RemoveModelData(DataModelBuildGO data) => GetWorldMapData()?.RemoveDataModelBuildGOFromList(data);

        public void SetID_CurrentModel(string ID_ModelBuild)
        {
            var world = GetWorldMapData();
            if (world != null)
                world.ID_CurrentModelBuildPreview = ID_ModelBuild;
        }
    }
}
