/*
 * Sets up a voxel world on a flat lawn and uses it to show converted model files, a demo component
 * and a pointer highlight. Build configures everything while the environment object is inactive
 * and activates it last; the rest happens in the environment's events. Once the world is loaded,
 * the handler places the models, wakes the demo windmill and gives PointerHighlight its selector.
 * FlatLawn supplies the terrain, and its Top is the height that the camera and the models are
 * placed by.
 */
using Engine;
using KvBlock;
using TestModel;
using Vesk.Content.World;
using Vesk.RendModel;
using Voxels;

namespace Vesk.App.Showcase;

/// <summary>
/// The developer model tools at work: our ".vox" files converted and placed on a flat lawn (the
/// statue, the windmill and the lighthouse, coloured from their palettes), the windmill's cell
/// markers laid out beside it by the demo component, and the voxel under the pointer highlighted.
/// </summary>
public sealed class ModelToolsShowcase : IShowcase
{
    public string SceneName => "model-tools-showcase";

    /// <summary>
    /// FlatLawn.Top is the grass layer itself, so Top + 1 puts a model's base in the first free
    /// layer above it.
    /// </summary>
    public static readonly (string path, Vector3d at)[] Files =
    {
        ("Models/statue.vox", new Vector3d(-14, FlatLawn.Top + 1, 0)),
        ("Models/windmill.vox", new Vector3d(0, FlatLawn.Top + 1, 0)),
        ("Models/lighthouse.vox", new Vector3d(15, FlatLawn.Top + 1, 0)),
    };

    public void Build(Scene scene)
    {
        var content = WorldContent.Register();
        // The converter's default voxel. A plain definition stands in when the content has no such
        // block, as with the grass and dirt of FlatLawn.
        var white = content.blocks["PlasterWhite"] ?? new VoxelDefinition { name = "White" };

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 300f;
        camGo.transform.position = new Vector3(4f, FlatLawn.Top + 16f, -36f);
        camGo.transform.LookAt(new Vector3(4f, FlatLawn.Top + 6f, 4f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);
        RenderSettings.sun = sun;

        var envGo = new GameObject("Voxel Environment");
        // Kept inactive so that the component does not start before its world, camera and event
        // handlers are set.
        envGo.SetActive(false);
        var env = envGo.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition
        {
            name = "ModelTools", seed = 7, terrainGenerator = new FlatLawn(content), infinite = true,
            voxelDefinitions = content.blocks.all.ToArray(),
        };
        env.ApplyQualityPreset(VoxelQualityPreset.High);
        env.distanceAnchor = camGo.transform;
        env.cameraMain = cam;

        var tools = new GameObject("ModelTools");
        var converter = tools.AddComponent<ConvertVoxToModelDefinition>();
        converter.defaultVoxel = white;
        var demo = new GameObject("Demo Windmill");
        demo.transform.position = new Vector3(30f, FlatLawn.Top + 1f, 8f);
        // Inactive until the world has loaded, so the demo neither runs before its fields are
        // filled nor without a world to work in.
        demo.SetActive(false);
        var dm = demo.AddComponent<DemoModel>();
        dm.path = "Models/windmill.vox";
        dm.convertVtoM = converter;
        dm.markerTemplate = Templates.Load(Vesk.Controller.VoxelEnvironmentHooks.PointTemplate);
        dm.mat = new Material("Unlit/Color") { name = "Demo markers", color = new Color(0.2f, 0.85f, 0.45f, 1f) };
        var picker = tools.AddComponent<PointerHighlight>();

        // Both handlers are attached before the activation at the end, so neither event can be
        // missed.
        env.OnInitialized += () => env.GenerateAllVisibleChunksNow(10);
        env.OnWorldLoaded += () =>
        {
            foreach (var (path, at) in Files)
                env.ModelPlace(at, converter.ConvertToModelDefinition(path), 0, 1f, true);
            demo.SetActive(true);
            // Made only now because it needs the loaded environment; until then PointerHighlight
            // finds null and does nothing.
            picker.selector = new VoxelSelector(env, cam, null);
        };
        envGo.SetActive(true);
    }

    /// <summary>Highlights the voxel under the pointer every frame.</summary>
    private sealed class PointerHighlight : Behaviour
    {
        public VoxelSelector? selector;

        protected override void Update() =>
            selector?.TestVoxel(0, true, new Color(1f, 0.85f, 0.2f, 1f), 0.06f, -1);
    }

    /// <summary>A lawn over stone at one height, endless.</summary>
    private sealed class FlatLawn : VoxelTerrainGenerator
    {
        /// <summary>
        /// Height of the topmost solid layer, in voxels: grass at this level, dirt at all levels
        /// below, nothing above.
        /// </summary>
        public const int Top = 10;
        private readonly VoxelDefinition _grass, _dirt;

        public FlatLawn(WorldContent content)
        {
            _grass = content.blocks["Grass"] ?? new VoxelDefinition { name = "Grass" };
            _dirt = content.blocks["Dirt"] ?? new VoxelDefinition { name = "Dirt" };
            addWater = false;
            waterLevel = 0;
        }

        public override void Init() { }

        public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture)
        {
            // The height is given as a share of maxHeight, not in voxels, and is the same for any
            // x and z, which makes the lawn flat.
            altitude = Top / maxHeight;
            moisture = 0.5f;
        }

        public override bool PaintChunk(VoxelChunk chunk)
        {
            // A chunk is 16 voxels high and its position is its centre, so this is its lowest
            // layer. Centre 8 gives 0: layers 0 to 9 become dirt and 10 grass. Centre 24 gives 16,
            // above Top, so nothing is painted and the result is false. Centre -8 gives -16, and
            // all 16 layers are dirt.
            int y0 = (int)chunk.position.y - 8;
            if (y0 > Top) return false;
            for (int y = 0; y < 16 && y0 + y <= Top; y++)
                for (int z = 0; z < 16; z++)
                    for (int x = 0; x < 16; x++)
                        chunk.voxels[VoxelChunk.GetVoxelIndex(x, y, z)].SetFast(y0 + y == Top ? _grass : _dirt, 15);
            // True for a chunk whose highest layer reaches Top: with y0 at 0 that is 15 against
            // 10, while with y0 at -16 it is -1 and the flag is left alone.
            if (y0 + 15 >= Top) chunk.isAboveSurface = true;
            return true;
        }
    }
}
