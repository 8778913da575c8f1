using System.Collections;
using Engine;
using Vesk.Controller;
using Vesk.PreviewModel;

namespace Vesk.Creative
{
    public sealed partial class CreativeModeController
    {
        private Routine? _rebuild;

        /// <summary>Whether the saved models are still being rebuilt.</summary>
        public bool isRebuildingModels => _rebuild != null;

        /// <summary>Rebuilds the world's saved models one per frame, then restores the build hint.</summary>
        public void GenModel()
        {
            var records = PlayerData.player_data?.GetDataModelBuildGoWorld();
            if (records == null || records.Count == 0)
                return;
            if (_rebuild != null)
                StopRoutine(_rebuild);
            // A copy: a model completed, abandoned or placed meanwhile changes the live list.
            _rebuild = StartRoutine(DelayRendModel(records.ToArray()));
        }

        private IEnumerator DelayRendModel(DataModelBuildGO[] records)
        {
            var defaults = GameData.api?.dataDefaultSO;
            foreach (var record in records)
            {
                yield return WaitFrame.EndOfFrame;
                var live = PlayerData.player_data?.GetDataModelBuildGoWorld();
                if (record == null || live == null || !live.Contains(record))
                    continue;
                var entry = record.idDataSO != null ? defaults?.GetModelBuildByID(record.idDataSO) : null;
                record.dataSO = entry;
                if (entry == null)
                {
                    Log.Warning("Saved model '" + record.id + "': no catalogue entry '" + record.idDataSO + "'; it stays saved and is not rebuilt.");
                    continue;
                }
                var controller = IGameCharacterController.Current;
                var model = controller != null ? controller.GenModelGO(record) : ModelGO.Create(record);
                // Rebuilt models join the controller's list, so the hint can come back to one.
                controller?.AddModelToList(model);
            }
            _rebuild = null;
            var current = PlayerData.player_data?.GetWorldMapData()?.ID_CurrentModelBuildPreview;
            var hinted = IGameCharacterController.Current;
            hinted?.ShowHint(hinted.GetModelBuild(current));
        }
    }
}
