/*
 * Checks how the game reacts when its JSON data files are missing, cut off or wrong. Most of it
 * copies the shipped data folder to a temporary one, damages one file there, points
 * DataAssets.Root at the copy, loads what the game loads at start and looks for the asset's name
 * in DataAssets.Failures. Two further tests cover the key table, which falls back to built-in
 * keys, and the boot, which must stop under a notice and write nothing. DataAssets holds its root,
 * cache and failures statically, so the tests clear the cache before they begin and restore what
 * they changed in a finally block.
 */
using Engine;
using Vesk.Content.Core;
using Vesk.Content.Figures;
using Vesk.Content.World;
using Vesk.Controller;
using Vesk.Data;
using Vesk.SceneManage;
using Vesk.Utils;

namespace Vesk.Tests.Core;

/// <summary>The designers' files damaged on purpose: every kind of damage must name its asset.</summary>
public class DamagedDataTests
{
    private static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>Loads what the game loads at start: world content, core data, every figure family.</summary>
    private static void LoadEverything()
    {
        // An exception here ends the whole method, so later assets are then not loaded. That is
        // enough for the damage test, which needs only the damaged asset on record. The property
        // read is discarded because only its loading matters, and the animation folder is listed
        // under DataAssets.Root, so a redirected root is followed there too.
        WorldContent.Load();
        _ = CoreData.DefaultData;
        CoreData.Counter(CoreData.CoinCounterAsset);
        CoreData.Counter(CoreData.GemCounterAsset);
        DataAssets.Load<CoreSoundsData>(CoreSounds.AssetName);
        foreach (var file in Directory.GetFiles(Path.Combine(DataAssets.Root, "Animation"), "*.json"))
            DataAssets.Load<FigureAnimationFile>("Animation/" + Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>
    /// The counterpart of the damage test: if the undamaged files already reported a failure, a
    /// failure found after damaging one would prove little.
    /// </summary>
    [Fact]
    public void ShippedDataHasNoProblem()
    {
        // Failures left by an earlier test would make the check for an empty list fail, so the
        // cache is cleared before loading as well as after.
        DataAssets.ClearCache();
        try
        {
            LoadEverything();
            Assert.Empty(DataAssets.Failures);
        }
        finally
        {
            DataAssets.ClearCache();
        }
    }

    /// <summary>File, text to find (empty: the whole file), its replacement (null: delete the file), and the asset that must be named.</summary>
    public static TheoryData<string, string, string?, string> Damage() => new()
    {
        { "World/blocks.json", "", null, "World/blocks" },
        { "World/blocks.json", "", "{ \"blocks\": [ { \"name\": \"Gra", "World/blocks" },
        { "World/blocks.json", "", "{}", "World/blocks" },
        { "World/blocks.json", "", "{ \"blocks\": null }", "World/blocks" },
        { "World/blocks.json", "", "", "World/blocks" },
        { "World/blocks.json", "\"name\": \"Dirt\"", "\"name\": \"Soil\"", "World/" },
        { "World/blocks.json", "\"group\": \"TerrainBlocks\"", "\"group\": \"Terrain\"", "World/blocks" },
        { "World/blocks.json", "\"resistance\": 6", "\"resistance\": 600", "World/blocks" },
        { "World/blocks.json", "\"resistance\": 6", "\"resistence\": 6", "World/blocks" },
        { "World/blocks.json", "\"resistance\": 6", "\"resistance\": \"six\"", "World/blocks" },
        { "World/blocks.json", "\"GrassTop\"", "\"GrassTip\"", "World/blocks" },
        { "World/blocks.json", "\"#6DB33F\"", "\"#6DB33\"", "World/blocks" },
        { "World/blocks.json", "\"name\": \"ForestGrass\"", "\"name\": \"Grass\"", "World/blocks" },
        { "World/world.json", "\"#86B8F2\"", "\"sky blue\"", "World/world" },
        { "World/world.json", "[128, 128, 128]", "[128, 128]", "World/world" },
        { "World/village.json", "\"waterVoxel\": \"SeaWater\"", "\"waterVoxel\": \"Sea\"", "World/village" },
        { "World/models.json", "", "{ \"models\": [ { \"name\": 5 } ] }", "World/models" },
        { "World/biomes.json", "\"top\": \"SeaSand\"", "\"top\": \"Sea Sand\"", "World/biomes" },
        { "World/city.json", "", null, "World/city" },
        { "Core/DefaultData.json", "\"lstAvatarMale\"", "\"lstAvatarMen\"", "Core/DefaultData" },
        { "Core/DefaultData.json", "", "[]", "Core/DefaultData" },
        { "Core/CoinCounter.json", "", null, "Core/CoinCounter" },
        { "Core/Sounds.json", "", "{", "Core/Sounds" },
        { "Animation/Zombie.json", "", "{ \"clips\": 3 }", "Animation/Zombie" },
    };

    /// <summary>
    /// A row with empty find text replaces the whole file, and one with a null replacement deletes
    /// it. The other rows change only the first match, for example "resistance": 6 becomes
    /// "resistance": 600.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void EveryKindOfDamageNamesItsAsset(string file, string find, string? replace, string asset)
    {
        // The new GUID gives a folder that does not exist yet. CopyFolder relies on this, because
        // File.Copy without the overwrite flag throws when the target is there.
        var root = Path.Combine(Path.GetTempPath(), "vesk-data-" + Guid.NewGuid().ToString("N"));
        CopyFolder(ShippedRoot, root);
        var path = Path.Combine(root, file);
        if (replace == null)
            File.Delete(path);
        else if (find.Length == 0)
            File.WriteAllText(path, replace);
        else
        {
            var text = File.ReadAllText(path);
            // If the shipped file no longer holds the text, the row would damage nothing, so it
            // fails here with a clear cause.
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(path, ReplaceFirst(text, find, replace));
        }
        // The root is switched before the cache is cleared and anything is loaded, so that the
        // load reads the damaged copy and not assets kept from the shipped folder.
        DataAssets.Root = root;
        DataAssets.ClearCache();
        try
        {
            // Loading may throw or only record the problem, and both are accepted because the
            // check below reads the recorded failures. An exception of another type is not caught
            // and fails the test.
            try { LoadEverything(); }
            catch (DataAssetException) { }
            // A prefix match lets a row name a folder only. Renaming the block Dirt to Soil
            // expects "World/", so the failure may be recorded under whichever world asset notices
            // the missing name.
            Assert.Contains(DataAssets.Failures, f => f.AssetName.StartsWith(asset, StringComparison.Ordinal));
        }
        finally
        {
            // The shipped root comes back before the folder is deleted, so no later load looks in
            // a folder that is gone.
            DataAssets.Root = ShippedRoot;
            DataAssets.ClearCache();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Replaces the first match only, so "a6b6" with 6 replaced by 600 becomes "a600b6". The text
    /// must contain the match: IndexOf gives -1 otherwise and the slice throws. The caller asserts
    /// this beforehand.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }

    private static void CopyFolder(string from, string to)
    {
        // File.Copy does not create folders, so the subfolders must exist before the files are
        // copied. Target paths come from swapping the source prefix for the target one.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        // Needed when the source has no subfolders, since the loop then creates nothing. For an
        // existing folder the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first text breaks off in the middle of a string and is not valid JSON. The second parses
    /// as JSON but uses the key name "Spacebar". Both must end in the same fallback.
    /// </summary>
    [Theory]
    [InlineData("{ \"bindings\": [ { \"action\": \"jump\", \"keys\": [\"Spa")]
    [InlineData("{ \"bindings\": [ { \"action\": \"jump\", \"keys\": [\"Spacebar\"] } ] }")]
    public void ADamagedKeyTableFallsBackToTheBuiltInOneAndRefusesNoSave(string damaged)
    {
        var root = Path.Combine(Path.GetTempPath(), "vesk-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Player"));
        File.WriteAllText(Path.Combine(root, "Player", "KeyBindings.json"), damaged);
        DataAssets.Root = root;
        DataAssets.ClearCache();
        DataFallbackNotice.Clear();
        try
        {
            var table = Vesk.Controller.InputHandle.KeyBindingTable.LoadAtBoot();
            // Single also fails if jump has more than one key, so this pins the built-in binding
            // to Space alone.
            Assert.Equal(KeyCode.Space, table.Find("jump")!.codes.Single());
            // Neither damaged text mentions this action, so finding it shows that the built-in
            // table is in use and not a partly read one.
            Assert.NotNull(table.Find("debug.overlay"));
            // A bad key table must not count as damaged data, unlike the block list in the boot
            // test below, after which nothing may be saved.
            Assert.False(DataHealth.IsDamaged);
            Assert.Contains(DataFallbackNotice.Lines, l => l.StartsWith("Player/KeyBindings: ", StringComparison.Ordinal) && l.EndsWith("The built-in keys are in use.", StringComparison.Ordinal));
        }
        finally
        {
            // Root, cache, notice lines and key table are shared by the whole process, so they are
            // put back even when an assertion fails.
            DataAssets.Root = ShippedRoot;
            DataAssets.ClearCache();
            DataFallbackNotice.Clear();
            Vesk.Controller.InputHandle.KeyBindingTable.Forget();
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void DamagedDataStopsTheBootUnderANoticeAndNothingIsSaved()
    {
        using var env = new CoreTestEnv();
        var writer = GameSave.WorldWriter;
        DataAssets.ClearCache();
        try
        {
            // The problem is reported directly, with no file touched, and after the cache is
            // cleared, so that it is on record when the boot begins.
            DataAssets.ReportProblem("World/blocks", "lists no blocks.");
            var host = new HeadlessHost(reset: false);
            var homeLoaded = false;
            var singletonsLoaded = false;
            var worldWrites = 0;
            GameSave.WorldWriter = _ => { worldWrites++; return true; };
            SceneManager.Register(SceneName.LoadingScene, _ => new GameObject("boot").AddComponent<LoadingScene>());
            // This scene and the home scene only set a flag when built, which is enough to tell
            // whether the boot went past the loading scene.
            SceneManager.Register(SceneName.SingletonScene, _ => singletonsLoaded = true);
            SceneManager.Register(SceneName.HomeScene, _ => homeLoaded = true);
            SceneManager.Register(SceneName.CreativeMode, _ => new GameObject("world"));
            SceneManager.LoadScene(SceneName.LoadingScene);
            // Thirty seconds of host time give the boot ample room to go on, so the flags still
            // being false means it stopped.
            host.RunFor(30f, 0.1f);

            Assert.False(homeLoaded);
            // The whole-run objects are built from the default data, which may be what is damaged.
            Assert.False(singletonsLoaded);
            var notice = DataDamageNotice.Current;
            Assert.NotNull(notice);
            Assert.Contains("World/blocks: lists no blocks.", notice!.body!.text, StringComparison.Ordinal);

            // Neither a world entry nor any save goes through.
            SceneController.LoadScene(SceneName.CreativeMode);
            host.Steps(5);
            Assert.Null(SceneManager.GetSceneByName(SceneName.CreativeMode));
            new GameObject("player") { tag = TagName.Player };
            new GameObject("save").AddComponent<GameSave>();
            host.Steps(1);
            // A current world is set first, so the zero count below cannot be put down to a
            // missing world id.
            GameSave.api!.SetCurrentWorldID("creative_abc", Play_Mode.Creative);
            GameSave.api.SaveFileManual();
            PlayerData.LoadLast().Save();
            Assert.Equal(0, worldWrites);
            // The writer count covers world saves only. The empty folder also shows that the
            // player record's Save left no file behind.
            Assert.Empty(Directory.GetFiles(env.DataDir, "*", SearchOption.AllDirectories));
        }
        finally
        {
            GameSave.WorldWriter = writer;
            DataAssets.ClearCache();
        }
    }
}
