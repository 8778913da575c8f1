namespace Vesk.Building
{
    public sealed partial class ModelBuildSO
    {
        /// <summary>The voxel model the entry places: a model of the world content by name, or a ".vox" file of the streaming assets.</summary>
        public string? model;
        /// <summary>Seconds a whole build takes, cell by cell; 0 places it at once.</summary>
        public float buildTime;
    }
}
