namespace Vesk.PreviewModel
{
    /// <summary>A saved plain integer vector.</summary>
    public struct Vector3IntCustom
    {
        public int x;
        public int y;
        public int z;

        public Vector3IntCustom(int x, int y, int z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }
    }

    /// <summary>A saved plain vector.</summary>
    public struct Vector3Custom
    {
        public float x;
        public float y;
        public float z;

        public Vector3Custom(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }

        public Vector3Custom(Vector3 v) : this(v.X, v.Y, v.Z) { }

        public readonly Vector3 ToVector3() => new(x, y, z);
    }

    /// <summary>Saved record of one cell of a model under construction.</summary>
    public sealed partial class DataBlockGO
    {
        /// <summary>Voxel definition name.</summary>
        public string? vdName;
        public Vector3IntCustom pos;
        public int index;
        public bool buildDone;

        public DataBlockGO() { }

        public DataBlockGO(string? vdName, Vector3IntCustom pos, int index, bool buildDone)
        {
            this.vdName = vdName;
            this.pos = pos;
            this.index = index;
            this.buildDone = buildDone;
        }
    }

    /// <summary>
    /// Saved record of a ready-made model placed in a world and not yet finished. The catalogue
    /// entry itself (<see cref="dataSO"/>) is not saved; it is found again by <see cref="idDataSO"/>.
    /// </summary>
    public sealed partial class DataModelBuildGO
    {
        public string? idDataSO;
        public string? id;
        public Vector3IntCustom size;
        public Vector3Custom pos;
        public float angle;
        public Vector3Custom localPosHolderBlock;
        public List<DataBlockGO>? dataBlockGOs;

        [NonSerialized] public Building.ModelBuildSO? dataSO;

        public DataModelBuildGO()
        {
            dataBlockGOs = new List<DataBlockGO>();
        }
    }
}
