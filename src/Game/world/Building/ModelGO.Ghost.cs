using Engine;
using Voxels;

namespace Vesk.PreviewModel
{
    public sealed partial class ModelGO
    {
        private static Material? s_ghostMaterial;
        private static VoxelEnvironment? s_ghostMaterialEnv;
        private MeshFilter? _ghost;

        /// <summary>The ghost of the open blocks (the next layer to build); nothing changes while none is open.</summary>
        private void GenMesh()
        {
            if (listActive.Count == 0)
                return;
            var env = VoxelEnvironment.instance;
            if (env == null || !env.applicationIsPlaying)
                return;
            var bits = new ModelBit[listActive.Count];
            int n = 0;
            foreach (var b in listActive)
                if (b && b.vd != null)
                    bits[n++] = new ModelBit(b.index, b.vd, new Color32(255, 255, 255, 255));
            if (n < bits.Length) Array.Resize(ref bits, n);
            var md = new ModelDefinition("Ghost " + id, Math.Max(1, size.x), Math.Max(1, size.y), Math.Max(1, size.z), bits) { fitToTerrain = true };
            if (_ghost == null)
            {
                var go = new GameObject("Ghost");
                go.transform.SetParent(transform, false);
                _ghost = go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>().sharedMaterial = GhostMaterial(env);
            }
            _ghost.sharedMesh = env.GenerateModelMesh(md, new Color32(255, 255, 255, 150));
            AlignGhost(env);
        }

        /// <summary>The ghost mesh is laid out around the unturned offsets; it takes the same cell-centre shift as the markers.</summary>
        private void AlignGhost(VoxelEnvironment env)
        {
            if (_ghost == null || data == null) return;
            var shift = ModelPlacement.CellCenterShift(data.VoxelPos, rotationDegrees, size.x, size.z);
            _ghost.transform.localPosition = Vector3.Transform((Vector3)shift, Quaternion.Inverse(transform.rotation));
        }

        private static Material GhostMaterial(VoxelEnvironment env)
        {
            if (s_ghostMaterial == null || !ReferenceEquals(s_ghostMaterialEnv, env))
            {
                s_ghostMaterialEnv = env;
                s_ghostMaterial = new Material("Unlit/VoxelTransparent")
                {
                    name = "Model ghost", renderQueue = RenderQueue.Transparent, mainTexture = env.atlasTexture,
                };
            }
            return s_ghostMaterial;
        }
    }
}
