/*
 * Exercises GameSave on a headless engine: when a pause, a quit or a manual save leads to writes,
 * and in what order. A save calls the static WorldWriter delegate with the current world id and
 * then writes the player record, which the tests look for as a file in the temporary environment.
 * Tests swap WorldWriter for their own lambda, so the constructor-time value is put back after
 * each one. PlayerData is static too, and is loaded inside each test's CoreTestEnv.
 */
using Engine;
using Vesk.Controller;
using Vesk.Utils;

namespace Vesk.Tests.Core;

public class SaveControlTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this captures the delegate before
    /// the test body replaces it.
    /// </summary>
    private readonly Func<string, bool> _writer = GameSave.WorldWriter;

    public void Dispose() => GameSave.WorldWriter = _writer;

    private static GameSave MakeSaveControl(HeadlessHost host)
    {
        var save = new GameObject("save").AddComponent<GameSave>();
        host.Step();
        return save;
    }

    [Fact]
    public void InAWorldThePauseWritesTheWorldThenThePlayerRecord()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var save = MakeSaveControl(host);
        // The tagged player object is what makes this count as being in a world; the next test
        // sets an id without one and gets no write.
        new GameObject("player") { tag = TagName.Player };
        PlayerData.LoadLast().user_coin = 77;
        var order = new List<string>();
        GameSave.WorldWriter = id =>
        {
            // The lambda looks for the player file at the moment it is called, so "before" in the
            // recorded text proves that the world is written first.
            order.Add("world " + id + (File.Exists(env.PathOf("tumblehold.vesk")) ? " after" : " before"));
            return true;
        };
        save.SetCurrentWorldID("creative_abc", Play_Mode.Creative);

        Application.NotifyPause(false);
        Assert.Empty(order);
        Application.NotifyPause(true);
        Assert.Equal(new[] { "world creative_abc before" }, order);
        Assert.True(File.Exists(env.PathOf("tumblehold.vesk")));
        Assert.Equal("creative_abc", PlayerData.player_data!.current_creative_world_id);
        Assert.False(save.is_saving);
        Assert.True(env.Logged(LogType.Log, "Save game manual"));
    }

    [Fact]
    public void OutsideAWorldNothingIsWrittenOrLoggedBySaving()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var save = MakeSaveControl(host);
        PlayerData.LoadLast();
        save.SetCurrentWorldID("creative_old", Play_Mode.Creative);
        // Clearing here leaves only messages logged by the pause and the quit for the check below.
        env.Lines.Clear();
        Application.NotifyPause(true);
        host.Quit();
        Assert.False(File.Exists(env.PathOf("tumblehold.vesk")));
        Assert.DoesNotContain(env.Lines, l => l.message.Contains("SaveTool", StringComparison.Ordinal));
        Assert.False(save.is_saving);
    }

    [Fact]
    public void AFailingWorldWriteStillWritesThePlayerAndClearsTheFlag()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var save = MakeSaveControl(host);
        new GameObject("player") { tag = TagName.Player };
        PlayerData.LoadLast();
        // The exception must be caught and logged inside the save; otherwise the player file would
        // be skipped and is_saving would stay true.
        GameSave.WorldWriter = _ => throw new IOException("disk full");
        save.SetCurrentWorldID("creative_x", Play_Mode.Creative);
        save.SaveFileManual();
        Assert.False(save.is_saving);
        Assert.True(File.Exists(env.PathOf("tumblehold.vesk")));
        Assert.True(env.Logged(LogType.Exception, "disk full"));
    }

    [Fact]
    public void WithoutAWorldIdTheSaveIsRefused()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var save = MakeSaveControl(host);
        var asked = false;
        // The assignment yields true, so it both records the call and serves as the writer's
        // result.
        GameSave.WorldWriter = _ => asked = true;
        save.SaveFileManual();
        Assert.False(asked);
        Assert.True(env.Logged(LogType.Log, "Missing id world save"));
    }

    [Fact]
    public void RunLongUnlockListsAndWorldIds()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var save = MakeSaveControl(host);
        PlayerData.LoadLast().current_creative_world_id = "creative_kept";
        save.SetUnlockRewardItem("gun");
        save.SetUnlockRewardItem("gun");
        Assert.Single(save.GetItemsUnlockReward!);
        Assert.True(save.CheckUnlockRewardItem("gun"));
        Assert.False(save.CheckUnlockRewardFashion("gun"));
        // An explore id becomes the current id but leaves the remembered creative id alone.
        save.SetCurrentWorldID("explore_1", Play_Mode.ExploreWorld);
        Assert.Equal("explore_1", save.GetID_World());
        Assert.Equal("creative_kept", PlayerData.player_data!.current_creative_world_id);

        // A second GameSave gives way to the first: after a step it converts to false, meaning
        // destroyed, and api still points at the first.
        var second = new GameObject("save2").AddComponent<GameSave>();
        host.Step();
        Assert.False(second);
        Assert.Same(save, GameSave.api);
    }
}
