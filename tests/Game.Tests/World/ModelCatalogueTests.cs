/*
 * Runs ModelCatalogue.Resolve over lists of model entries and checks what is left in them. The
 * first test takes the shipped default data and the default inventory and expects no entry to be
 * lost, each one to have blocks and a drawn picture, and the .vox model to use inventory voxels.
 * The second feeds one good and two unresolvable names and expects the bad ones to be removed and
 * reported. Both share the static DataAssets.Failures list, so each resets the engine and clears
 * that list before loading anything.
 */
using Engine;
using Vesk.Content.World;
using Vesk.Content.World.Building;
using Vesk.Content.World.GameScene;
using Vesk.Data;
using Vesk.UI;

namespace Vesk.Tests.World;

public class ModelCatalogueTests
{
    [Fact]
    public void Every_shipped_catalogue_entry_gets_its_model_and_picture_and_the_vox_one_builds_from_the_inventory()
    {
        EngineRuntime.Reset();
        DataAssets.ClearFailures();
        var content = WorldContent.Load();
        var inventory = SessionContent.LoadDefaults(content, report: true).Select(d => d.data!).ToList();
        // A fresh copy of the shipped file: the cached one may have been resolved against other content.
        var defaults = System.Text.Json.JsonSerializer.Deserialize<DataDefaultSO>(File.ReadAllText(DataAssets.PathOf("Core/DefaultData")), DataAssets.JsonOptions)!;
        // Resolve edits this same list in place, so the count has to be taken first; compared
        // afterwards, it shows that no shipped entry was dropped.
        int listed = defaults.listModelBuildSO.Count;
        ModelCatalogue.Resolve(defaults, content, inventory);
        Assert.False(DataAssets.HasFailures, string.Join("; ", DataAssets.Failures.Select(f => f.ToString())));
        Assert.Equal(listed, defaults.listModelBuildSO.Count);
        Assert.InRange(listed, 12, 20);
        foreach (var entry in defaults.listModelBuildSO)
        {
            Assert.True(entry.BlockCount > 0, entry.name);
            var sprite = UISpriteLibrary.Get(entry.icon);
            var pixels = ((Texture2D)sprite!.texture).GetPixels32();
            // A blank or nearly transparent picture fails here: more than a tenth of the pixels
            // must be fully opaque.
            Assert.True(pixels.Count(p => p.a == 255) > pixels.Length / 10, entry.name + " draws its model");
        }
        // Single also demands that exactly one shipped entry ends in .vox; a second one would make
        // this line throw.
        var windmill = defaults.listModelBuildSO.Single(e => e.model!.EndsWith(".vox", StringComparison.Ordinal));
        Assert.All(windmill.modelDefinition!.bits, b => Assert.Contains(b.voxelDefinition, inventory));
        Assert.Contains(defaults.listModelBuildSO, e => e.modelDefinition!.buildDuration > 0f);
    }

    [Fact]
    public void An_entry_naming_an_unknown_model_is_reported_with_the_asset_and_left_out()
    {
        EngineRuntime.Reset();
        DataAssets.ClearFailures();
        var content = WorldContent.Load();
        var defaults = new DataDefaultSO();
        defaults.listModelBuildSO.Add(new Building.ModelBuildSO { name = "ok", model = "Well" });
        defaults.listModelBuildSO.Add(new Building.ModelBuildSO { name = "bad", model = "NoSuchModel" });
        defaults.listModelBuildSO.Add(new Building.ModelBuildSO { name = "badfile", model = "Models/none.vox" });
        ModelCatalogue.Resolve(defaults, content, new List<Voxels.VoxelDefinition>());
        // The failing entries are gone and the good one stays, so one bad name does not stop the
        // others from being resolved.
        Assert.Equal(new[] { "ok" }, defaults.listModelBuildSO.Select(e => e.name));
        Assert.Contains(DataAssets.Failures, f => f.ToString().Contains("Core/DefaultData", StringComparison.Ordinal) && f.ToString().Contains("NoSuchModel", StringComparison.Ordinal));
        Assert.Contains(DataAssets.Failures, f => f.ToString().Contains("none.vox", StringComparison.Ordinal));
        DataAssets.ClearFailures();
    }
}
