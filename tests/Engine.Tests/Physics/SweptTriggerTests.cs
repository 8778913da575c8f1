/*
 * Moves a small trigger sphere past static walls or terrain and reads from a text log which
 * trigger messages the physics steps sent it. Each test clears the world with World.Fresh, places
 * the obstacles, makes the sphere through Bullet and then advances with World.Steps. Movement by
 * velocity has to report things passed between two steps, while a position written straight to the
 * transform must not.
 */
using Engine;

namespace Engine.Tests.Physics;

public class SweptTriggerTests
{
    private static (Rigidbody body, List<string> log) Bullet(Vector3 at, Vector3 velocity, float radius = 0.1f)
    {
        var go = new GameObject("bullet");
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        var log = new List<string>();
        // The component and the caller share this one list, so messages logged during later steps
        // appear in the test's variable.
        go.AddComponent<NoticeLog>().log = log;
        return (rb, log);
    }

    private static BoxCollider Wall(Vector3 at, string name, float thickness = 0.2f)
    {
        var w = World.Static<BoxCollider>(at, name);
        w.size = new Vector3(thickness, 3f, 3f);
        return w;
    }

    [Fact]
    public void A_fast_trigger_reports_what_it_crossed_between_two_steps_nearest_first()
    {
        World.Fresh(out _);
        // Made far first, so creation order alone would tell the far one first.
        Wall(new Vector3(1.6f, 0f, 0f), "far");
        Wall(new Vector3(1.0f, 0f, 0f), "near");
        var (_, log) = Bullet(new Vector3(0.5f, 0f, 0f), new Vector3(150f, 0f, 0f)); // 3 m a step
        // The sphere goes from x = 0.5 to 3.5 in this step, past both walls (they end at 1.1 and
        // 1.7), so an overlap check at either end of the step would find nothing.
        World.Steps(1);
        var enters = log.Where(l => l.Contains("TriggerEnter")).ToList();
        Assert.Equal(new[] { "bullet:TriggerEnter:near", "bullet:TriggerEnter:far" }, enters);
        World.Steps(1);
        Assert.Contains("bullet:TriggerExit:near", log);
    }

    [Fact]
    public void A_fast_trigger_meets_static_geometry_it_jumped_over()
    {
        var geo = World.Fresh(out var terrain);
        geo.Add(2, 0, 0);
        var (_, log) = Bullet(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(200f, 0f, 0f));
        World.Steps(1);
        Assert.Contains("bullet:TriggerEnter:" + terrain.gameObject.name, log);
    }

    [Fact]
    public void A_slow_trigger_reports_only_what_it_overlaps()
    {
        World.Fresh(out _);
        Wall(new Vector3(1.0f, 0f, 0f), "near");
        var (_, log) = Bullet(new Vector3(0.5f, 0f, 0f), new Vector3(5f, 0f, 0f)); // 0.1 m a step, below its size
        // After one step the sphere reaches x = 0.7 at its front, short of the wall's face at 0.9;
        // after three more it reaches 1.0 and overlaps.
        World.Steps(1);
        Assert.Empty(log);
        World.Steps(3);
        Assert.Contains("bullet:TriggerEnter:near", log);
    }

    [Fact]
    public void A_teleported_trigger_is_not_swept()
    {
        World.Fresh(out _);
        Wall(new Vector3(5f, 0f, 0f), "wall");
        var (body, log) = Bullet(new Vector3(0f, 0f, 0f), Vector3.Zero);
        World.Steps(1);
        // The wall at x = 5 lies between the old and new positions, so sweeping from one to the
        // other would log an enter.
        body.transform.position = new Vector3(10f, 0f, 0f);
        World.Steps(2);
        Assert.Empty(log);
    }
}
