using Engine;
using Voxels;

namespace Vesk.PreviewModel
{
    public sealed partial class ModelGO
    {
        private static Material? s_ghostMaterial;
        private static VoxelEnvironment? s_ghostMaterialEnv;
        private MeshFilter? _ghost;
        private ModelBit[] _ghostBits = [];
        private ModelDefinition? _ghostModel;

        /// <summary>The ghost of the open blocks (the next layer to build); nothing changes while none is open.</summary>
        private void GenMesh()
        {
            if (listActive.Count == 0)
                return;
            var env = VoxelEnvironment.instance;
            if (env == null || !env.applicationIsPlaying)
                return;
            // The ghost's cells are rebuilt in place: the open blocks first, the rest of the array left empty.
            if (_ghostBits.Length < listActive.Count) _ghostBits = new ModelBit[Math.Max(listActive.Count, _ghostBits.Length * 2)];
            int n = 0;
            foreach (var b in listActive)
                if (b && b.vd != null)
                    _ghostBits[n++] = new ModelBit(b.index, b.vd, new Color32(255, 255, 255, 255));
            Array.Clear(_ghostBits, n, _ghostBits.Length - n);
            var md = _ghostModel ??= new ModelDefinition("Ghost " + id, 1, 1, 1, _ghostBits) { fitToTerrain = true };
            md.sizeX = Math.Max(1, size.x);
            md.sizeY = Math.Max(1, size.y);
            md.sizeZ = Math.Max(1, size.z);
            md.bits = _ghostBits;
            if (_ghost == null)
            {
                var go = new GameObject("Ghost");
                go.transform.SetParent(transform, false);
                _ghost = go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>().sharedMaterial = GhostMaterial(env);
            }
            _ghost.sharedMesh = env.GenerateModelMesh(md, new Color32(255, 255, 255, 150), _ghost.sharedMesh);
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
