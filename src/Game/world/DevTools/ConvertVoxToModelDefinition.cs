using Engine;
using Voxels;

namespace Vesk.RendModel
{
    /// <summary>Names a ".vox" file of the streaming assets with the title and icon of the item made from it.</summary>
    public sealed class DataVoxConvertSO
    {
        /// <summary>Path of the ".vox" file within the streaming assets.</summary>
        public string? partVox;
        public string? title;
        public Texture2D? icon;
    }

    /// <summary>
    /// Turns a ".vox" model of the streaming assets into a voxel model definition (and, on request,
    /// an item definition carrying it). Every converted cell gets <see cref="defaultVoxel"/>,
    /// tinted with its palette colour.
    /// </summary>
    public sealed class ConvertVoxToModelDefinition : Behaviour
    {
        public VoxelDefinition? defaultVoxel;
        /// <summary>The last result.</summary>
        public ModelDefinition? modelDefinition;

        /// <summary>The first model of the file as a definition named after the path without its extension; null when the file has no model.</summary>
        public ModelDefinition? ConvertToModelDefinition(string pathVox)
        {
            var models = GetListIModel(pathVox);
            if (models.Count == 0)
                return null;
            foreach (var m in models)
                Log.Info("[VoxConvert] '" + pathVox + "': model " + m.sizeX + " x " + m.sizeY + " x " + m.sizeZ + ", " + m.voxels.Count + " voxels");
            var md = SetDataModelDefinition(models[0]);
            md.name = NameOf(pathVox);
            return md;
        }

        /// <summary>Every model of the file; empty when the file is missing or unreadable.</summary>
        public static List<VoxModel> GetListIModel(string pathVox)
        {
            var bytes = StreamingAssets.ReadAllBytes(pathVox);
            if (bytes == null)
            {
                Log.Warning("[VoxConvert] no model file '" + pathVox + "' in the streaming assets.");
                return new List<VoxModel>();
            }
            return VoxReader.Read(bytes, pathVox);
        }

        /// <summary>
        /// The definition of one model: the format counts z upwards, the voxel world y, so y and z
        /// swap in the size, the offsets and the cell index (x + y·sizeX + z·sizeX·sizeY).
        /// </summary>
        public ModelDefinition SetDataModelDefinition(VoxModel model)
        {
            modelDefinition = ToDefinition(model, defaultVoxel);
            return modelDefinition;
        }

        public static ModelDefinition ToDefinition(VoxModel model, VoxelDefinition? voxel)
        {
            var md = new ModelDefinition
            {
                sizeX = model.sizeX,
                sizeY = model.sizeZ,
                sizeZ = model.sizeY,
                offsetX = (int)model.position.X,
                offsetY = (int)model.position.Z,
                offsetZ = (int)model.position.Y,
                fitToTerrain = true,
            };
            var bits = new List<ModelBit>(model.voxels.Count);
            var at = new Dictionary<int, int>(model.voxels.Count);
            foreach (var v in model.voxels)
            {
                int index = v.x + v.y * model.sizeX + v.z * model.sizeX * model.sizeY;
                var c = model.ColorOf(v);
                var bit = new ModelBit(index, voxel, new Color32(c.r, c.g, c.b, 255));
                // Two voxels on one cell: the later one wins, so a cell is never built twice.
                if (at.TryGetValue(index, out int earlier)) bits[earlier] = bit;
                else { at[index] = bits.Count; bits.Add(bit); }
            }
            md.bits = bits.ToArray();
            return md;
        }

        /// <summary>An item definition over the converted file, or null when the file gives no model.</summary>
        public ItemDefinition? ConvertToItemModelDefinition(DataVoxConvertSO data)
        {
            if (data == null || string.IsNullOrEmpty(data.partVox))
                return null;
            var md = ConvertToModelDefinition(data.partVox);
            if (md == null)
                return null;
            var item = CreatedItemDefinition(md);
            item.title = data.title ?? md.name;
            item.name = data.title ?? md.name;
            item.icon = data.icon?.name;
            return item;
        }

        public static ItemDefinition CreatedItemDefinition(ModelDefinition md) =>
            new() { name = md.name, title = md.name, category = ItemCategory.Model, model = md };

        /// <summary>The path without its last extension ("./a.vox" gives "./a"); a name that is only an extension stays whole.</summary>
        public static string NameOf(string path)
        {
            int slash = Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\'));
            int dot = path.LastIndexOf('.');
            return dot > slash + 1 ? path[..dot] : path;
        }
    }
}
