/*
 * Checks how scenes own their objects: what loads, unloads, moves and DontDestroyOnLoad do to
 * them, and which order the roots keep. A scene is registered as a callback that builds its
 * objects. LoadScene runs it at once, while asynchronous loads and unloads of known scenes take
 * effect when the host steps, so the tests compare the state before and after a step.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class SceneTests
{
    [Fact]
    public void AdditiveAndSingleLoads_AndUnloads_KeepWholeRunObjects()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Boot", _ =>
        {
            var keeper = new GameObject("Keeper");
            // Takes the object out of the fate of Boot, so it must outlive the single load of Game
            // below.
            EngineObject.DontDestroyOnLoad(keeper);
            new GameObject("BootThing");
        });
        SceneManager.Register("Extra", _ => new GameObject("ExtraThing"));
        SceneManager.Register("Game", _ => new GameObject("GameThing"));

        SceneManager.LoadScene("Boot");
        var op = SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("ExtraThing"));
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("ExtraThing"));
        // An additive load leaves the active scene as it was.
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);

        var extra = GameObject.Find("ExtraThing")!;
        var unload = SceneManager.UnloadSceneAsync(extra.scene);
        host.Step();
        Assert.True(unload.isDone);
        Assert.False(extra);
        Assert.Null(SceneManager.GetSceneByName("Extra"));

        // The default mode is a single load, which replaces the scenes loaded before.
        SceneManager.LoadSceneAsync("Game");
        host.Step();
        Assert.Null(GameObject.Find("BootThing"));
        Assert.NotNull(GameObject.Find("GameThing"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownScene_IsReportedAndChangesNothing()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        // No reference to this listener is kept, so ResetDefaults at the end is what removes it.
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var op = SceneManager.LoadSceneAsync("Nowhere");
        // An unknown name finishes at once, without a step, so a caller waiting on it is not left
        // hanging.
        Assert.True(op.isDone);
        Assert.Contains(errors, e => e.Contains("Nowhere"));
        Log.ResetDefaults();
    }
}

public sealed class SceneMoveTests
{
    [Fact]
    public void ObjectMovedToAScene_IsUnloadedWithThatScene()
    {
        var host = new HeadlessHost();
        SceneManager.Register("Home", _ => new GameObject("HomeThing"));
        // Builds nothing, so the moved object is the only one to watch.
        SceneManager.Register("World", _ => { });
        SceneManager.LoadScene("Home");
        SceneManager.LoadScene("World", LoadSceneMode.Additive);
        var world = SceneManager.GetSceneByName("World")!;
        // Made while "Home" is active, as an environment does while the home scene still shows.
        var chunkRoot = new GameObject("Voxel World");
        Assert.Equal("Home", chunkRoot.scene.name);
        SceneManager.MoveGameObjectToScene(chunkRoot, world);
        // Would destroy the object if it still belonged to the scene it was made in.
        SceneManager.UnloadSceneAsync("Home");
        host.Step();
        Assert.True(chunkRoot);
        SceneManager.UnloadSceneAsync("World");
        host.Step();
        Assert.False(chunkRoot);
    }
}

public sealed class SceneRootTests
{
    [Fact]
    public void RootOrder_SurvivesDestroysAndMoves()
    {
        var host = new HeadlessHost();
        var roots = new[] { "a", "b", "c", "d", "e" }.Select(n => new GameObject(n)).ToArray();
        // One root goes from the middle and one from the end, so the indices of those between must
        // close up.
        EngineObject.Destroy(roots[1]);
        EngineObject.Destroy(roots[4]);
        host.Step();
        var scene = roots[0].scene;
        Assert.Equal(new[] { "a", "c", "d" }, scene.GetRootGameObjects().Select(g => g.name));
        // d was at index 3 and moves to 2 once b is gone.
        Assert.Equal(2, roots[3].transform.GetSiblingIndex());
        roots[3].transform.SetAsFirstSibling();
        // A root that gets a parent leaves the list of roots.
        roots[2].transform.SetParent(roots[0].transform);
        Assert.Equal(new[] { "d", "a" }, scene.GetRootGameObjects().Select(g => g.name));
        // Without a parent again, c joins at the end and does not return to its old place before
        // d.
        roots[2].transform.SetParent(null);
        Assert.Equal(new[] { "d", "a", "c" }, scene.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(2, roots[2].transform.GetSiblingIndex());
    }
}
