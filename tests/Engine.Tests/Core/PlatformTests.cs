/*
 * Checks the services that touch the disk or the system: preferences, leftover temporary files,
 * the choice of data folder, URL opening and JSON data assets. Each test works in a temporary
 * folder with a random name, which the constructor sets as the data path and Dispose deletes.
 * Prefs, Application and DataAssets keep static state, so the data path and asset root are put
 * back and the caches cleared after use. Prefs.Reload forgets the values in memory, so the next
 * read goes to the file.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// Only a path at this point. Prefs.Save creates the folder itself, while tests that write
    /// files directly must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vesk-tests-" + Guid.NewGuid().ToString("N"));

    public PlatformTests()
    {
        new HeadlessHost();
        // The override comes before the reload, so that the next read looks in this test's folder
        // and not in the one used before.
        Application.SetDataPathOverride(_dir);
        Prefs.Reload();
    }

    public void Dispose()
    {
        Application.SetDataPathOverride(null);
        Prefs.Reload();
        // A test that wrote nothing has no folder. The exception for that is a kind of
        // IOException, so it is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Prefs_RoundTripThroughTheDataFolder()
    {
        Prefs.SetString("last_save", "tumblehold");
        Prefs.SetInt("coins", 42);
        Prefs.SetFloat("volume", 0.25f);
        Assert.True(Prefs.Save());
        Assert.True(File.Exists(Path.Combine(_dir, Prefs.FileName)));
        // Without this the reads below would be answered from memory and prove nothing about the
        // file.
        Prefs.Reload();
        Assert.Equal("tumblehold", Prefs.GetString("last_save"));
        Assert.Equal(42, Prefs.GetInt("coins"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // A finished save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void DamagedPrefs_TwiceInARow_BothCopiesAreKeptAside()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, Prefs.FileName);
        File.WriteAllText(path, "{not json");
        // This first read meets the damaged file, sets it aside and carries on with empty
        // preferences.
        Assert.Equal("", Prefs.GetString("anything"));
        Prefs.SetString("name", "kept");
        Assert.True(Prefs.Save());
        // The file is read at the first Get after a reload, not by the reload itself, so the
        // damage written on the next line is still met.
        Prefs.Reload();
        File.WriteAllText(path, "[second damage");
        Assert.Equal("", Prefs.GetString("name"));

        // Sorted by content, since the order in which the folder lists the copies is not fixed. In
        // ordinal order the square bracket comes before the curly one.
        var copies = Directory.GetFiles(_dir, Prefs.FileName + ".*.bad").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "[second damage", "{not json" }, copies);
        // The damaged file is moved and not copied, so nothing is left at the normal path.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Prefs_NonFiniteNumbersNeverBlockAWrite()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, Prefs.FileName);
        // 1e400 is beyond the range of float and double. Only that entry is dropped, and its
        // neighbours still load.
        File.WriteAllText(path, "{ \"float\": { \"huge\": 1e400, \"volume\": 0.5 }, \"string\": { \"last\": \"a\" } }");
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.Equal(-1f, Prefs.GetFloat("huge", -1f));
        // A non-finite value is ignored: volume keeps its old 0.5, and fov, which had no value,
        // gets no key.
        Prefs.SetFloat("volume", float.NaN);
        Prefs.SetFloat("fov", float.PositiveInfinity);
        Prefs.SetString("last", "tumblehold");
        Assert.True(Prefs.Save());
        Prefs.Reload();
        Assert.Equal("tumblehold", Prefs.GetString("last"));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.False(Prefs.HasKey("fov"));
        Assert.False(Prefs.HasKey("huge"));
    }

    [Fact]
    public void StaleTemporaryFilesOfEarlierRunsAreRemoved()
    {
        string worlds = Path.Combine(_dir, "SavedWorlds");
        Directory.CreateDirectory(worlds);
        // The names that count as ours begin with a dot and end in a number and .tmp.
        string stale = Path.Combine(_dir, ".tumblehold.vesk.4242.tmp");
        string staleWorld = Path.Combine(worlds, ".creative_a.bytes.17.tmp");
        // Carries a name of the right form but was written just now, so it may belong to a save in
        // progress.
        string fresh = AtomicFile.TemporaryPathOf(Path.Combine(_dir, "prefs.json"));
        // Old enough to go, but its name lacks the dot and the number, so it must stay.
        string notOurs = Path.Combine(_dir, "notes.tmp");
        foreach (var f in new[] { stale, staleWorld, fresh, notOurs }) File.WriteAllText(f, "x");
        var old = DateTime.UtcNow.AddDays(-1);
        foreach (var f in new[] { stale, staleWorld, notOurs }) File.SetLastWriteTimeUtc(f, old);

        // Three files are a day old and two of them have a matching name. One of the two lies in a
        // subfolder, so the search goes below the top folder.
        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(_dir));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleWorld));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(notOurs));
    }

    [Fact]
    public void DataFolder_FollowsOptionThenEnvironment()
    {
        Assert.Equal(Path.GetFullPath(_dir), Application.persistentDataPath);
        string env = Path.Combine(_dir, "env");
        Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, env);
        try
        {
            // The override wins over the environment variable, so it has to be cleared before the
            // variable can show.
            Application.SetDataPathOverride(null);
            Assert.Equal(Path.GetFullPath(env), Application.persistentDataPath);
        }
        finally
        {
            // The variable belongs to the whole process and would redirect later tests.
            Environment.SetEnvironmentVariable(Application.DataDirEnvironmentVariable, null);
            Application.SetDataPathOverride(_dir);
        }
    }

    /// <summary>
    /// The file and javascript addresses are well formed but have the wrong scheme. The last one
    /// has no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    public void OpenUrl_AcceptsOnlyHttpAndHttps(string url, bool opened)
    {
        Uri? got = null;
        // Records the address instead of starting a browser, and stays uncalled when the address
        // is refused.
        Application.UrlOpener = u => got = u;
        Assert.Equal(opened, Application.OpenURL(url));
        Assert.Equal(opened, got is not null);
    }

    /// <summary>
    /// The defaults differ from the values in Good.json, so a field the loader failed to fill would
    /// be noticed.
    /// </summary>
    private sealed class Sample
    {
        public string title = "";
        public int count = -1;
        public Color tint = Color.black;
        public Vector3 offset = Vector3.Zero;
    }

    [Fact]
    public void DataAssets_LoadByName_AndNameTheBrokenOne()
    {
        string root = Path.Combine(_dir, "Data");
        Directory.CreateDirectory(Path.Combine(root, "Items"));
        // A colour is written as a hex string and a vector as an array of three numbers.
        File.WriteAllText(Path.Combine(root, "Items", "Good.json"), "{ \"title\": \"Box\", \"count\": 3, \"tint\": \"FF0000\", \"offset\": [1, 2, 3] }");
        File.WriteAllText(Path.Combine(root, "Items", "Bad.json"), "{ \"title\": ");
        DataAssets.Root = root;
        // Assets cached under the previous root must not answer for names in this one.
        DataAssets.ClearCache();
        try
        {
            var good = DataAssets.Load<Sample>("Items/Good");
            Assert.Equal("Box", good.title);
            Assert.Equal(3, good.count);
            Assert.Equal(Color.red, good.tint);
            Assert.Equal(new Vector3(1, 2, 3), good.offset);
            var bad = Assert.Throws<DataAssetException>(() => DataAssets.Load<Sample>("Items/Bad"));
            Assert.Contains("Items/Bad", bad.Message);
            var missing = Assert.Throws<DataAssetException>(() => DataAssets.Load<Sample>("Items/None"));
            Assert.Contains("Items/None", missing.Message);
        }
        finally
        {
            DataAssets.Root = Path.Combine(AppContext.BaseDirectory, "Data");
            DataAssets.ClearCache();
        }
    }
    [Fact]
    public void DataAssets_ReadAhead_HandsItsResultToLoad_AndLeavesFailuresToIt()
    {
        string root = Path.Combine(_dir, "Data");
        Directory.CreateDirectory(Path.Combine(root, "Items"));
        File.WriteAllText(Path.Combine(root, "Items", "Good.json"), "{ \"title\": \"Box\", \"count\": 3 }");
        // Valid JSON with a misspelt key. Loading it must fail, so a key that matches no field
        // counts as an error.
        File.WriteAllText(Path.Combine(root, "Items", "Bad.json"), "{ \"title\": \"Box\", \"cuont\": 3 }");
        DataAssets.Root = root;
        DataAssets.ClearCache();
        try
        {
            // None of these calls may throw, not even for the damaged or the absent asset.
            foreach (var name in new[] { "Items/Good", "Items/Bad", "Items/None" }) DataAssets.ReadAhead(name, typeof(Sample));
            var good = DataAssets.Load<Sample>("Items/Good");
            Assert.Equal(3, good.count);
            // A second load returns the same cached object, so callers share one instance.
            Assert.Same(good, DataAssets.Load<Sample>("Items/Good"));
            // A damaged file read ahead fails where it is loaded, named and recorded once, as if read then.
            Assert.Empty(DataAssets.Failures);
            // Both loads throw, yet the asset appears only once in the list of failures below.
            for (int i = 0; i < 2; i++)
                Assert.Contains("Items/Bad", Assert.Throws<DataAssetException>(() => DataAssets.Load<Sample>("Items/Bad")).Message);
            Assert.Contains("Items/None", Assert.Throws<DataAssetException>(() => DataAssets.Load<Sample>("Items/None")).Message);
            Assert.Equal(["Items/Bad", "Items/None"], DataAssets.Failures.Select(f => f.AssetName));
        }
        finally
        {
            DataAssets.Root = Path.Combine(AppContext.BaseDirectory, "Data");
            DataAssets.ClearCache();
        }
    }
}
