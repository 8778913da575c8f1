using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.PreviewModel
{
    /// <summary>
    /// A ready-made model under construction: one invisible placeholder per cell, its unbuilt
    /// cells reserved in the voxel world, the blocks that may be built next open, a ghost mesh of
    /// them, and completion with rewards and quest steps.
    /// </summary>
    public sealed partial class ModelGO : Behaviour
    {
        public string? id;
        public Vector3IntCustom size;
        /// <summary>The placeholder of each cell, [x, y, z]; null where the model has no voxel.</summary>
        public BlockGO?[,,] blockGOs = new BlockGO?[0, 0, 0];
        /// <summary>Every cell of the record, in record order.</summary>
        public List<Vector3IntCustom> listBlock = new();
        /// <summary>Unbuilt blocks that may be built now (never twice).</summary>
        public List<BlockGO> listActive = new();
        /// <summary>The unbuilt face neighbours found by the last opening step.</summary>
        public List<BlockGO> newActive = new();
        public GameObject? holderBlock;
        public DataModelBuildGO? data;
        public int minY = 100;
        public int numberBuildDone;

        /// <summary>The model's turn about the vertical axis, in quarter turns of degrees.</summary>
        public int rotationDegrees { get; private set; }

        /// <summary>Builds the model object from its record: placeholders, reservations, the first open blocks and the ghost.</summary>
        public void Init(DataModelBuildGO data)
        {
            id = data.id;
            this.data = data;
            minY = 100;
            var entry = data.dataSO;
            gameObject.name = !string.IsNullOrEmpty(entry?.nameModel) ? entry!.nameModel! : data.idDataSO ?? "Model";

            holderBlock = new GameObject("HolderBlock");
            holderBlock.transform.SetParent(transform, false);
            holderBlock.transform.localPosition = data.localPosHolderBlock.ToVector3();

            var env = VoxelEnvironment.instance;
            transform.SetParent(OriginShiftManager.DynamicRoot, false);
            var vp = data.VoxelPos;
            transform.position = env != null ? env.ToSceneSpace(vp) : (Vector3)vp;
            rotationDegrees = (((int)Math.Round(data.angle / 90.0) * 90) % 360 + 360) % 360;
            transform.rotation = Quat.Euler(0f, data.angle, 0f);

            size = data.size;
            blockGOs = new BlockGO?[Math.Max(0, size.x), Math.Max(0, size.y), Math.Max(0, size.z)];
            listBlock.Clear();
            listActive.Clear();
            newActive.Clear();
            numberBuildDone = 0;

            // Laid out under an inactive holder, so only the blocks left open or built ever reach
            // the physics world (a closed cell of the model would be added and removed again at once).
            holderBlock.SetActive(false);
            if (data.dataBlockGOs != null)
                foreach (var d in data.dataBlockGOs)
                    if (d != null) CreateBlock(env, d);
            ActiveBlock();
            holderBlock.SetActive(true);
            GenMesh();
        }

        /// <summary>A new model object initialised from a record (what the player controller's <c>GenModelGO</c> does).</summary>
        public static ModelGO Create(DataModelBuildGO record)
        {
            var model = new GameObject("Model").AddComponent<ModelGO>();
            model.Init(record);
            return model;
        }

        public int GetTotalBlock() => listBlock.Count;

        public int GetNumberBlockDone() => numberBuildDone;

        public bool CheckBuildDoneModel() => numberBuildDone >= GetTotalBlock();

        /// <summary>Voxel-space cell of a grid cell, by the rule every model piece shares.</summary>
        public (int x, int y, int z) CellOf(Vector3IntCustom gridCell)
        {
            var vp = data != null ? data.VoxelPos : new Vector3d(0, 0, 0);
            return ModelPlacement.GetCell(vp, rotationDegrees, gridCell.x, gridCell.y, gridCell.z, size.x, size.z);
        }

        private bool InGrid(int x, int y, int z) =>
            x >= 0 && y >= 0 && z >= 0 && x < blockGOs.GetLength(0) && y < blockGOs.GetLength(1) && z < blockGOs.GetLength(2);

        public BlockGO? GetBlock(int x, int y, int z) => InGrid(x, y, z) ? blockGOs[x, y, z] : null;
    }
}
