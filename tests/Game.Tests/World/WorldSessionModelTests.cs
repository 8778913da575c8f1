using Engine;
using Vesk.Controller;
using Vesk.Creative;
using Vesk.Data;
using Vesk.Helper;
using Vesk.NPC;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.Tests.World;

public class WorldSessionModelTests
{
    /// <summary>Saved records of two catalogue entries and one whose entry is gone, then a session over them.</summary>
    private static (BuildingFixture f, CreativeModeController session, List<DataModelBuildGO> records) Saved()
    {
        var f = new BuildingFixture();
        var a = f.Entry(2, 1, 1);
        var b = f.Entry(1, 2, 1);
        var data = new GameObject("data").AddComponent<GameData>();
        data.dataDefaultSO = new DataDefaultSO { listModelBuildSO = { a, b } };
        var records = new List<DataModelBuildGO>();
        foreach (var (entry, x) in new[] { (a, 0.5f), (b, 6.5f), (new Building.ModelBuildSO { name = "gone", modelDefinition = a.modelDefinition }, 12.5f) })
        {
            var check = f.Preview(entry, new Vector3d(x, 3, 0.5), 0, out _);
            var record = new DataModelBuildGO(entry, check.transform.parent!.position, 0f, check) { dataSO = null };
            f.record.AddModelData(record);
            records.Add(record);
        }
        f.env.ModelHighlightHide();
        f.record.GetWorldMapData()!.ID_CurrentModelBuildPreview = records[1].id;
        var session = new GameObject("session").AddComponent<CreativeModeController>();
        session.env = f.env;
        return (f, session, records);
    }

    [Fact]
    public void Saved_models_come_back_one_per_frame_a_missing_entry_stays_saved_and_the_hint_returns_to_the_saved_id()
    {
        var (f, session, records) = Saved();
        using var _ = f;
        session.GenModel();
        Assert.True(session.isRebuildingModels);
        f.host.Step();
        Assert.Single(f.controller.models);
        f.host.Steps(4);
        Assert.False(session.isRebuildingModels);
        Assert.Equal(2, f.controller.models.Count);
        Assert.Equal(3, f.record.GetDataModelBuildGoWorld().Count);
        Assert.Equal(records[1].id, f.controller.hinted?.id);
    }

    [Fact]
    public void A_model_removed_while_the_rebuild_runs_is_skipped_and_the_rebuild_goes_on()
    {
        var (f, session, records) = Saved();
        using var _ = f;
        session.GenModel();
        f.host.Step();
        f.record.RemoveModelData(records[1]);
        f.record.AddModelData(new DataModelBuildGO { idDataSO = records[0].idDataSO, id = "model_new", size = records[0].size });
        f.host.Steps(5);
        Assert.Single(f.controller.models);
        Assert.Null(f.controller.hinted);
    }

    [Theory]
    [InlineData(0, QualityDevice.High, 1.0f)]
    [InlineData(0, QualityDevice.Balance, 0.6f)]
    [InlineData(1, QualityDevice.High, 0.2f)]
    [InlineData(2, QualityDevice.Low, 0.6f)]
    [InlineData(3, QualityDevice.Low, 1.0f)]
    public void The_spawn_share_follows_the_setting_or_the_tier_when_it_is_0(int setting, QualityDevice tier, float share)
    {
        using var core = new Core.CoreTestEnv();
        new HeadlessHost(reset: false);
        PlayerData.LoadLast().quality_setting = setting;
        new GameObject("optimize").AddComponent<GameOptimize>().qualityDevice = tier;
        Assert.Equal(share, Utils.GameUtils.PercentNPCByQuantity(CreativeModeController.QualityTier()), 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_first_load_spawns_around_the_origin_in_the_city_only(bool infinite, bool custom)
    {
        using var f = new BuildingFixture(infinite);
        var creatures = new GameObject("creatures").AddComponent<EntityManager>();
        var session = new GameObject("session").AddComponent<CreativeModeController>();
        session.env = f.env;
        f.host.Step();
        session.OnWorldLoaded();
        Assert.Equal(custom, creatures.customCenter);
        if (custom)
        {
            Assert.Equal(15f, creatures.spawnRadius);
            Assert.Equal(8f, creatures.minSpawnDistance);
        }
        Assert.True(f.env.enableOriginShift);
    }
}
