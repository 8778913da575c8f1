using Vesk.PreviewModel;

namespace Vesk.Data
{
    /// <summary>One world: its identity, placed models and block stock.</summary>
    public sealed class WorldMapData
    {
        public string? id;
        /// <summary>Auto-save record only: the id of the world it saved.</summary>
        public string? id_worldmap;
        public string? path_file;
        public string? world_name;
        public string? world_display;
        public long time_create;
        public float current_time_date;
        public string? ID_CurrentModelBuildPreview;
        public MapType map_type;
        public List<DataModelBuildGO>? listModelBuildGO;
        public Dictionary<string, BlockData>? blocks;

        public WorldMapData()
        {
            listModelBuildGO = new List<DataModelBuildGO>();
            blocks = new Dictionary<string, BlockData>();
        }

        /// <summary>Sets a block's stock; an emptied stock with <paramref name="refill"/> starts its refill countdown.</summary>
        public float UpdateBlockRemain(string id, float quantity, bool refill)
        {
            var block = GetOrAddBlock(id);
            if (quantity <= 0f && refill)
            {
                block.quantity = 0f;
                block.next_refill = DateTime.Now.AddMinutes(Controller.GameData.RefillMinutes).Ticks;
            }
            else
            {
                block.quantity = quantity;
                block.next_refill = 0;
            }
            return block.quantity;
        }

        public void UpdateBlockRemainAutoSave(string id, float quantity)
        {
            var block = GetOrAddBlock(id);
            block.quantity = quantity <= 0f ? 0f : quantity;
        }

        public void ClearRefill(string id)
        {
            if (blocks != null && blocks.TryGetValue(id, out var block) && block != null)
                block.next_refill = 0;
        }

        public BlockData? GetBlockData(string id) =>
            blocks != null && blocks.TryGetValue(id, out var block) ? block : null;

        public List<DataModelBuildGO> GetDataModelBuild() => listModelBuildGO ?? new List<DataModelBuildGO>();

        public void AddDataModelBuildGOToList(DataModelBuildGO data)
        {
            listModelBuildGO ??= new List<DataModelBuildGO>();
            listModelBuildGO.Add(data);
        }

        public void RemoveDataModelBuildGOFromList(DataModelBuildGO data) => listModelBuildGO?.Remove(data);

        public void FixData() => blocks ??= new Dictionary<string, BlockData>();

        /// <summary>
        /// The creation time in <paramref name="format"/>, or "unknown" when the stored ticks are
        /// not a date (a damaged or hand-edited file): the world list must show the world anyway.
        /// </summary>
        public string CreationText(string format = "yyyy-MM-dd HH:mm") =>
            time_create > 0 && time_create <= DateTime.MaxValue.Ticks
                ? new DateTime(time_create).ToString(format, System.Globalization.CultureInfo.InvariantCulture)
                : UnknownTime;

        public const string UnknownTime = "unknown";

        private BlockData GetOrAddBlock(string id)
        {
            blocks ??= new Dictionary<string, BlockData>();
            if (!blocks.TryGetValue(id, out var block) || block == null)
            {
                block = new BlockData { block_id = id };
                blocks[id] = block;
            }
            return block;
        }
    }
}
