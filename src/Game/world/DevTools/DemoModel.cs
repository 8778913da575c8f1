using Engine;
using Vesk.RendModel;
using Voxels;

namespace TestModel
{
    /// <summary>
    /// Converts a ".vox" file, shows its voxel object and lays out one marker per filled cell,
    /// the same layout as a preview's placement check, so a designer sees where each cell lands.
    /// </summary>
    public sealed class DemoModel : Behaviour
    {
        public string? path;
        public ConvertVoxToModelDefinition? convertVtoM;
        public Template? markerTemplate;
        public Material? mat;
        /// <summary>Leave the converted model's own mesh visible beside the markers.</summary>
        public bool showMesh;

        /// <summary>The generated voxel object, once made.</summary>
        public GameObject? modelObject;
        public int markerCount;

        protected override void Start()
        {
            var env = VoxelEnvironment.instance;
            if (convertVtoM == null || string.IsNullOrEmpty(path) || env == null)
                return;
            var md = convertVtoM.ConvertToModelDefinition(path);
            if (md == null)
                return;
            modelObject = new GameObject("Model " + md.name);
            modelObject.transform.SetParent(transform, false);
            modelObject.AddComponent<MeshFilter>().sharedMesh = env.GenerateModelMesh(md);
            var renderer = modelObject.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = mat;
            renderer.enabled = showMesh;
            modelObject.SetActive(true);
            Log.Info("[DemoModel] size " + md.sizeX + " x " + md.sizeY + " x " + md.sizeZ + ", offset " + md.offset + ", " + md.bits.Length + " bits");
            CreateGOCheckModel(md);
        }

        /// <summary>The check object under the model with one marker per bit that has a voxel.</summary>
        public Transform? CreateGOCheckModel(ModelDefinition md)
        {
            if (modelObject == null)
                return null;
            var size = new Vector3(md.sizeX, md.sizeY, md.sizeZ);
            var check = CreateGOCheckModel(modelObject.transform, size);
            Log.Info("[DemoModel] Count " + md.bits.Length);
            foreach (var bit in md.bits)
            {
                if (bit.voxelDefinition == null)
                    continue;
                Spawn(check, ConvertIndexToPos(bit.voxelIndex, size));
            }
            Log.Info("[DemoModel] markers " + markerCount);
            return check;
        }

        public static Transform CreateGOCheckModel(Transform modelPreview, Vector3 size)
        {
            var go = new GameObject("Check");
            go.transform.SetParent(modelPreview, false);
            var s = go.transform.localScale;
            go.transform.localPosition = new Vector3((size.X - 1) * s.X * -0.5f, s.Y * 0.5f, (size.Z - 1) * s.Z * -0.5f);
            return go.transform;
        }

        /// <summary>The cell (x, y, z) of a bit index, with y·sizeX·sizeZ + z·sizeX + x = index.</summary>
        public static Vector3 ConvertIndexToPos(int index, Vector3 size)
        {
            int sx = (int)size.X, sz = (int)size.Z;
            int y = index / (sx * sz);
            int rest = index - y * sx * sz;
            return new Vector3(rest % sx, y, rest / sx);
        }

        public GameObject Spawn(Transform parent, Vector3 localPos)
        {
            var go = markerTemplate != null ? Instantiate(markerTemplate, parent, false) : new GameObject("marker");
            go.transform.SetParent(parent, false);
            go.transform.localPosition = localPos;
            var r = go.GetComponent<MeshRenderer>();
            if (r != null)
            {
                if (mat != null) r.sharedMaterial = mat;
                r.enabled = true;
            }
            markerCount++;
            return go;
        }
    }
}
