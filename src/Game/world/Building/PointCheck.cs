using Engine;
using Voxels;

namespace Vesk.PreviewModel
{
    /// <summary>One marker of a preview's placement check: hidden while its cell is free, red while blocked.</summary>
    public sealed class PointCheck : Behaviour
    {
        private static readonly Color Blocked = new(1f, 0f, 0f, 1f);

        /// <summary>The marker's renderer (set in the template).</summary>
        public Renderer? mesh;
        public int indexInModelDefiniton;
        public Vector3IntCustom localPos;
        public VoxelDefinition? vd;

        public void Init(VoxelDefinition? vd, Vector3IntCustom localPos, int indexInModelDefiniton)
        {
            this.vd = vd;
            this.localPos = localPos;
            this.indexInModelDefiniton = indexInModelDefiniton;
            mesh ??= GetComponent<Renderer>();
        }

        public void SetHaveVoxel()
        {
            if (mesh == null) return;
            if (!mesh.enabled) mesh.enabled = true;
            var m = mesh.sharedMaterial;
            if (m != null && m.color != Blocked) m.color = Blocked;
        }

        public void SetNotHaveVoxel()
        {
            if (mesh != null && mesh.enabled) mesh.enabled = false;
        }
    }
}
