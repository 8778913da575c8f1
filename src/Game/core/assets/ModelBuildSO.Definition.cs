using System.Text.Json.Serialization;
using Voxels;

namespace Vesk.Building
{
    public sealed partial class ModelBuildSO
    {
        /// <summary>
        /// The voxel-layer model the entry builds: its sizes and bits (each an index into the grid
        /// and a voxel definition). Assigned by the content that makes the entry, not read from JSON.
        /// </summary>
        [JsonIgnore]
        public ModelDefinition? modelDefinition;
    }
}
