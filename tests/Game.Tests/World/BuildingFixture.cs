using Engine;
using Vesk.Building;
using Vesk.Controller;
using Vesk.Data;
using Vesk.PreviewModel;
using Vesk.Tests.Core;
using Voxels;

namespace Vesk.Tests.World;

/// <summary>
/// An empty loaded world (chunks made on demand) with the game's preview hooks, a player record
/// in a fresh world slot and the controller double as the environment's character controller.
/// </summary>
internal sealed class BuildingFixture : IDisposable
{
    public readonly CoreTestEnv core = new();
    public readonly HeadlessHost host = new(reset: false);
    public readonly PlayerData record;
    public readonly VoxelEnvironment env;
    public readonly TestGameController controller;
    public readonly VoxelDefinition stone = new() { name = "Stone" };
    public readonly VoxelDefinition brick = new() { name = "Brick" };
    public readonly VoxelDefinition bush = new() { name = "Bush", renderType = RenderType.CutoutCross, opacity = 0, canReplaceBuilding = true };

    public BuildingFixture(bool infinite = true, int extent = 128)
    {
        Utils.LayerItem.DefineLayers();
        Content.World.Building.PreviewTemplates.Register();
        OriginShiftManager.Reset();
        record = PlayerData.LoadLast();
        record.current_creative_world_id = record.CreateWorldMapCreativeMode("test", MapType.Village);
        var go = new GameObject("Environment");
        go.SetActive(false);
        env = go.AddComponent<VoxelEnvironment>();
        env.world = new WorldDefinition
        {
            name = "Test", terrainGenerator = new EmptyGenerator(), voxelDefinitions = [stone, brick, bush],
            infinite = infinite, extents = new Vector3(extent, 255, extent),
        };
        env.maxChunksPerFrame = 0;
        controller = new GameObject("Controller").AddComponent<TestGameController>();
        env.characterController = controller;
        go.SetActive(true);
        env.OnModelHighlightCreated += VoxelEnvironmentHooks.CreateGoModelChild;
        if (!host.RunUntil(() => env.initialized, 200)) throw new InvalidOperationException("world did not initialise");
    }

    /// <summary>A catalogue entry over a model whose every cell holds <paramref name="vd"/> (stone when empty).</summary>
    public ModelBuildSO Entry(int sx, int sy, int sz, int price = 100, VoxelDefinition? vd = null, Func<int, int, int, bool>? filled = null)
    {
        var bits = new List<ModelBit>();
        var md = new ModelDefinition("M" + sx + sy + sz, sx, sy, sz, []);
        for (int y = 0; y < sy; y++)
            for (int z = 0; z < sz; z++)
                for (int x = 0; x < sx; x++)
                    if (filled == null || filled(x, y, z))
                        bits.Add(new ModelBit(md.GetIndex(x, y, z), vd ?? stone, new Color32(255, 255, 255, 255)));
        md.bits = bits.ToArray();
        return new ModelBuildSO { name = md.name, nameModel = "Model " + md.name, price = price, modelDefinition = md };
    }

    /// <summary>The preview of an entry at a voxel-space position and turn, with its check run.</summary>
    public ModelCheck Preview(ModelBuildSO entry, Vector3d position, int turn, out bool blocked)
    {
        var preview = env.ModelHighlight(entry.modelDefinition, position)!;
        preview.transform.rotation = Quat.Euler(0f, turn, 0f);
        var check = preview.transform.GetChild(0).GetComponent<ModelCheck>()!;
        var world = env.world!;
        blocked = check.CheckHaveVoxel(world.infinite, world.extents);
        return check;
    }

    /// <summary>Places the previewed model as a model under construction, as the controller's build with hints does.</summary>
    public ModelGO PlaceWithHints(ModelBuildSO entry, ModelCheck check)
    {
        var preview = check.transform.parent!;
        var record = new DataModelBuildGO(entry, preview.position, preview.eulerAngles.Y, check);
        var model = controller.GenModelGO(record);
        controller.AddModelToList(model);
        this.record.AddModelData(record);
        env.ModelHighlightHide();
        return model;
    }

    /// <summary>Fills one placeholder as the controller does: the voxel at its scene position, then Build.</summary>
    public void Fill(BlockGO block)
    {
        var vp = env.ToVoxelSpace(block.transform.position);
        env.VoxelPlace(vp, block.vd!, block.vd!.tintColor, false, 1f, 0, true);
        block.Build();
    }

    public static (int, int, int) CellAt(VoxelEnvironment env, Vector3 scene)
    {
        var vp = env.ToVoxelSpace(scene);
        return ((int)Math.Floor(vp.x), (int)Math.Floor(vp.y), (int)Math.Floor(vp.z));
    }

    public bool Solid(int x, int y, int z) =>
        env.GetVoxelIndex(x, y, z, out var chunk, out int i) && chunk!.voxels[i].hasContent;

    public void Dispose()
    {
        OriginShiftManager.Reset();
        core.Dispose();
    }
}
