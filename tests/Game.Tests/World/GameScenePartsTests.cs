/*
 * Checks the registry of scene parts by adding five test parts, out of order, and building a scene
 * from them. Each part records its run in a shared list, which is compared with the expected order
 * after loading. The registry is static, so the finally block removes the parts even when an
 * assertion fails.
 */
using Engine;
using Vesk.Content.World.GameScene;

namespace Vesk.Tests.World;

public class GameScenePartsTests
{
    [Fact]
    public void Parts_run_in_order_a_replacing_part_hides_the_one_it_stands_for_and_a_failing_part_spares_the_rest()
    {
        new HeadlessHost();
        var ran = new List<string>();
        try
        {
            GameSceneParts.Add("test.late", 950, _ => ran.Add("late"));
            GameSceneParts.Add("test.early", -50, b => { ran.Add("early"); b.Publish("early", new GameObject("early")); });
            GameSceneParts.Add("test.viewer", 220, _ => ran.Add("viewer"));
            // Finding the object published at -50 proves that the earlier part had run; the last
            // argument names the part this one replaces.
            GameSceneParts.Add("test.player", 210, b => { ran.Add("player:" + (b.Find("early") != null)); }, "test.viewer");
            GameSceneParts.Add("test.broken", 300, _ => throw new InvalidOperationException("broken part"));
            var active = GameSceneParts.Active();
            Assert.DoesNotContain("test.viewer", active);
            Assert.True(active.ToList().IndexOf("test.early") < active.ToList().IndexOf("test.player"));

            var logged = new List<string>();
            Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) logged.Add(m); };
            SceneManager.Register("parts-test", scene =>
            {
                GameSceneParts.Build(scene);
            });
            SceneManager.LoadScene("parts-test", LoadSceneMode.Single);
            var mine = ran.Where(r => !r.StartsWith("world", StringComparison.Ordinal)).ToList();
            // "late" has order 950, after the failing part at 300, so its presence shows the build
            // went on.
            Assert.Equal(new[] { "early", "player:True", "late" }, mine);
            Assert.Contains(logged, l => l.Contains("test.broken", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var n in new[] { "test.late", "test.early", "test.viewer", "test.player", "test.broken" }) GameSceneParts.Remove(n);
        }
    }
}
