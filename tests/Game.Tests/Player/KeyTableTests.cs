/*
 * Holds the shipped key table to the README, which must have a row for each named input, and
 * checks that faulty tables are refused with a matching reason.
 */
using Engine;
using Vesk.Controller.InputHandle;

namespace Vesk.Tests.Player;

public class KeyTableTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up from its folder lead
    /// to the repository root, so the working directory of the test run does not matter.
    /// </summary>
    private static string RepoFile(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", name);

    [Fact]
    public void The_shipped_table_reads_and_the_readme_lists_every_row()
    {
        var table = DataAssets.FromJson<KeyBindingTable>("Player/KeyBindings", File.ReadAllText(RepoFile("src/Content/Data/Player/KeyBindings.json")));
        var readme = File.ReadAllText(RepoFile("README.md"));
        // Bindings with an empty input text need no README row.
        foreach (var b in table.bindings.Where(b => b.input.Length > 0))
            Assert.True(readme.Contains("| " + b.input + " |", StringComparison.OrdinalIgnoreCase), $"README lacks the row '{b.input}'");
        Assert.NotNull(table.Find("move.forward"));
    }

    [Theory]
    [InlineData("""{ "bindings": [ { "action": "a", "keys": ["NoSuchKey"] } ] }""", "unknown key")]
    [InlineData("""{ "bindings": [ { "action": "a", "keys": ["W"] }, { "action": "a", "keys": ["S"] } ] }""", "bound twice")]
    [InlineData("""{ "bindings": [ { "keys": ["W"] } ] }""", "no action")]
    public void A_broken_table_is_refused_with_its_reason(string json, string reason)
    {
        // The exception type alone would not tell the three faults apart, so the message is
        // checked too.
        var e = Assert.Throws<DataAssetException>(() => DataAssets.FromJson<KeyBindingTable>("Player/KeyBindings", json));
        Assert.Contains(reason, e.Message);
    }
}
