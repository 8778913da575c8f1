/*
 * Gives a model preview a child object that holds its placement check, cell by cell.
 * CreateGoModelChild runs on the environment's OnModelHighlightCreated event, which Attach
 * subscribes it to. It sizes a ModelCheck from the definition, then has Spawn make a point for
 * each filled cell and collects the points' PointCheck components in listPoint. With a null model
 * or preview it returns false and creates nothing.
 */
using Engine;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.Controller
{
    public static partial class VoxelEnvironmentHooks
    {
        public const string PointTemplate = "PreviewModel/PointInPreviewModel";

        /// <summary>
        /// Builds the check object of a model preview as its first child: one marker per model cell,
        /// laid out on the cells the model would fill.
        /// </summary>
        public static bool CreateGoModelChild(ModelDefinition? md, GameObject preview)
        {
            if (md == null || preview == null)
                return false;
            var template = Templates.Load(PointTemplate);
            if (template == null)
                Log.Warning("Template '" + PointTemplate + "' is missing; the preview's placement check has no markers.");
            var checkGo = new GameObject("Check");
            checkGo.transform.SetParent(preview.transform, true);
            // The placement check is read on the preview's first child.
            checkGo.transform.SetAsFirstSibling();
            var check = checkGo.AddComponent<ModelCheck>();
            check.Init(new Vector3IntCustom(md.sizeX, md.sizeY, md.sizeZ));
            checkGo.transform.localPosition = check.CellAlignedLocalPosition();
            foreach (var bit in md.bits)
            {
                if (bit.voxelDefinition == null)
                    continue;
                int i = bit.voxelIndex;
                // Undoes an index that counts along x first, then z, then y. With sizeX 4 and
                // sizeZ 3, index 17 gives x = 17 % 4 = 1, z = 4 % 3 = 1 and y = 17 / 12 = 1.
                int x = i % md.sizeX, z = i / md.sizeX % md.sizeZ, y = i / (md.sizeX * md.sizeZ);
                var point = Spawn(template, checkGo.transform, new Vector3(x, y, z));
                var pc = point.GetComponent<PointCheck>() ?? point.AddComponent<PointCheck>();
                pc.Init(bit.voxelDefinition, new Vector3IntCustom(x, y, z), i);
                check.listPoint.Add(pc);
            }
            return true;
        }

        private static GameObject Spawn(Template? template, Transform parent, Vector3 localPos)
        {
            // Without a template a bare object stands in, so the caller can still attach a
            // PointCheck for the cell.
            var go = template != null ? EngineObject.Instantiate(template, parent, false) : new GameObject("point");
            go.name = "point";
            go.transform.SetParent(parent, false);
            go.transform.localPosition = localPos;
            if (!go.activeSelf) go.SetActive(true);
            return go;
        }
    }
}
