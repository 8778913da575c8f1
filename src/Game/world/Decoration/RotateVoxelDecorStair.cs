using Engine;
using Voxels;

namespace pg58.VoxelDecoration
{
    /// <summary>A stair that turns, once, to rise toward the solid block behind it.</summary>
    public class RotateVoxelDecorStair : Behaviour
    {
        public VoxelEnvironment? env;
        public bool hasRotated;

        protected override void Start()
        {
            env = VoxelEnvironment.instance;
            CheckNeighbourVoxels();
        }

        /// <summary>0° with a solid block behind (z - 1), else 180° with one in front (z + 1), else -90° when the left (x - 1) is empty, else 90°.</summary>
        public void CheckNeighbourVoxels()
        {
            if (hasRotated || env == null)
                return;
            var p = env.ToVoxelSpace(transform.position);
            VoxelEnvironment.GetCell(new Vector3d(p.x, p.y + 0.5, p.z), out int x, out int y, out int z);
            if (!env.GetVoxelIndex(x, y, z, out _, out _))
                return;
            bool back = Solid(x, y, z - 1), front = Solid(x, y, z + 1), left = Solid(x - 1, y, z);
            float yaw = back ? 0f : front ? 180f : !left ? -90f : 90f;
            var e = transform.eulerAngles;
            transform.rotation = Quat.Euler(e.X, yaw, e.Z);
            hasRotated = true;
        }

        /// <summary>A neighbour counts as empty when it is empty or its chunk is not loaded.</summary>
        private bool Solid(int x, int y, int z) =>
            env!.GetVoxelIndex(x, y, z, out var chunk, out int index) && chunk!.voxels[index].hasContent;
    }
}
