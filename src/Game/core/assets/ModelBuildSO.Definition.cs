using System.Text.Json.Serialization;
using Voxels;

namespace Vesk.Building
{
    public sealed partial class ModelBuildSO
    {
        /// <summary>The voxel model the entry places; its voxel entries are the model's block count.</summary>
        [JsonIgnore] public ModelDefinition? modelDefinition;

        /// <summary>The number of blocks the model places (0 without a definition).</summary>
        [JsonIgnore]
        public int BlockCount
        {
            get
            {
                var count = 0;
                if (modelDefinition != null)
                    foreach (var bit in modelDefinition.bits)
                        if (bit.voxelDefinition != null)
                            count++;
                return count;
            }
        }
    }
}
