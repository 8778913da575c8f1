using Engine;

namespace pg58.VoxelDecoration
{
    /// <summary>A plain piece that stands a quarter turn round.</summary>
    public class RotateVoxel : Behaviour
    {
        protected override void Start() => transform.rotation = Quat.Euler(0f, 90f, 0f);
    }
}
