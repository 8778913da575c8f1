using Engine;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.UI;
using Vesk.Utils;
using Voxels;

namespace Vesk.PreviewModel
{
    public sealed partial class ModelGO
    {
        private bool _done;

        /// <summary>One block was built (its voxel is placed): release its cell, open its neighbours, or complete the model.</summary>
        public void BlockBuild(BlockGO block)
        {
            if (_done || block == null)
                return;
            if (block.reserved)
            {
                var env = VoxelEnvironment.instance;
                if (env != null)
                {
                    var (x, y, z) = block.cell;
                    env.ReleaseCell(x, y, z);
                }
                block.reserved = false;
            }
            numberBuildDone++;
            if (CheckBuildDoneModel())
            {
                BuildDone();
                return;
            }
            listActive.Remove(block);
            OnBlockArea(block.pos);
            GenMesh();
            PopupView.ShowPopupFinishBuilding(this);
            IGameCharacterController.Current?.ShowHint(this);
        }

        /// <summary>Completes the model: the popup hides, the controller forgets it, rewards are paid once, two quest steps count, the object goes.</summary>
        public void BuildDone()
        {
            if (_done)
                return;
            _done = true;
            ReleaseReservations();
            PopupView.HidePopupFinishBuilding();
            var controller = IGameCharacterController.Current;
            if (controller != null)
                controller.BuildModelDone(this);
            else if (data != null)
                PlayerData.player_data?.RemoveModelData(data);
            var entry = data?.dataSO;
            GameUtils.OnClaimReward(entry?.rewards);
            var quests = QuestManager.Instance;
            if (quests != null)
            {
                if (entry != null)
                    quests.ProcessGameplayAction(entry.questTypeModelBuild, 1);
                quests.ProcessGameplayAction(QuestType.BuildingResidential, 1);
            }
            Destroy(gameObject);
        }

        /// <summary>Places every unbuilt block at once (tinted, no sound), releases its cell and completes the model.</summary>
        public void AutoBuild()
        {
            if (_done)
                return;
            var env = VoxelEnvironment.instance;
            var open = new List<BlockGO>(listBlock.Count);
            foreach (var cell in listBlock)
            {
                var b = GetBlock(cell.x, cell.y, cell.z);
                if (b != null && !b.buildDone && b.vd != null)
                    open.Add(b);
            }
            for (int i = 0; i < open.Count; i++)
            {
                var b = open[i];
                var (x, y, z) = b.cell;
                if (env != null)
                {
                    // The touched chunks are relit and remeshed once, with the last cell.
                    env.VoxelPlace(new Vector3d(x + 0.5, y + 0.5, z + 0.5), b.vd, b.vd!.tintColor, false, 1f, 0, refresh: i == open.Count - 1);
                    if (b.reserved) env.ReleaseCell(x, y, z);
                }
                b.reserved = false;
            }
            BuildDone();
        }

        /// <summary>Abandons the model: its reservations go at once, its built blocks stay as ordinary blocks.</summary>
        public void Abandon()
        {
            if (_done)
                return;
            _done = true;
            ReleaseReservations();
            Destroy(gameObject);
        }

        protected override void OnDestroy()
        {
            // A model destroyed any other way (scene end) holds no cell.
            if (!_done) ReleaseReservations();
        }
    }
}
