using Engine;

namespace Vesk.Content.World.GameScene;

/// <summary>
/// The ordered parts of the game scene "CreativeMode". Each subsystem's content module adds the
/// objects it owns (the player rig, the HUD canvas, the item manager, the creature manager ...)
/// as one named part; the builder runs them by order, then by name, inside the scene's one
/// construction batch, so every creation step of the scene runs before any start step.
/// </summary>
public static class GameSceneParts
{
    /// <summary>Where parts sit in the build order; a part may use what earlier parts made.</summary>
    public static class Order
    {
        /// <summary>The voxel environment of the chosen world.</summary>
        public const int Environment = 0;
        /// <summary>Sun, sky, day-night clock and weather.</summary>
        public const int Sky = 100;
        /// <summary>The player rig (or the stand-in viewer), which the environment follows.</summary>
        public const int Player = 200;
        /// <summary>The world session and the floating-origin root.</summary>
        public const int Session = 300;
        /// <summary>Item manager, effect and burn services.</summary>
        public const int Combat = 400;
        /// <summary>The creature manager.</summary>
        public const int Creatures = 500;
        /// <summary>HUD canvas and popup manager.</summary>
        public const int Ui = 600;
        /// <summary>Anything that needs every other part.</summary>
        public const int Late = 900;
    }

    /// <summary>Names of the world's own parts, for other modules to replace or depend on.</summary>
    public const string EnvironmentPart = "world.environment";
    public const string SkyPart = "world.sky";
    public const string StandInViewerPart = "world.stand-in-viewer";
    public const string SessionPart = "world.session";
    public const string StandInHomeButtonPart = "world.stand-in-home-button";

    private sealed record Part(string name, int order, string[] replaces, Action<GameSceneBuild> build);

    private static readonly Dictionary<string, Part> s_parts = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds a part (a second one under the same name replaces the first). <paramref name="replaces"/>
    /// names parts this one stands in for: they are skipped whenever this one is registered, in
    /// whatever order the modules ran.
    /// </summary>
    public static void Add(string name, int order, Action<GameSceneBuild> build, params string[] replaces)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_parts[name] = new Part(name, order, replaces ?? Array.Empty<string>(), build);
    }

    public static bool Remove(string name) => s_parts.Remove(name);

    public static bool Contains(string name) => s_parts.ContainsKey(name);

    /// <summary>The parts that will run, in order (replaced ones left out).</summary>
    public static IReadOnlyList<string> Active()
    {
        var replaced = new HashSet<string>(s_parts.Values.SelectMany(p => p.replaces), StringComparer.Ordinal);
        return s_parts.Values.Where(p => !replaced.Contains(p.name))
            .OrderBy(p => p.order).ThenBy(p => p.name, StringComparer.Ordinal)
            .Select(p => p.name).ToList();
    }

    /// <summary>Builds the scene: every active part in order. A failing part is logged with its name and the rest still run.</summary>
    public static void Build(Scene scene)
    {
        var build = new GameSceneBuild(scene);
        foreach (var name in Active())
        {
            try { s_parts[name].build(build); }
            catch (Exception e) { Log.Error("Game scene part '" + name + "' failed: " + e); }
        }
    }
}

/// <summary>What the parts of one game-scene build share: the scene and the objects earlier parts published.</summary>
public sealed class GameSceneBuild
{
    private readonly Dictionary<string, GameObject> _objects = new(StringComparer.Ordinal);

    public GameSceneBuild(Scene scene) => this.scene = scene;

    public Scene scene { get; }

    /// <summary>The voxel environment (set by the environment part).</summary>
    public Voxels.VoxelEnvironment? environment { get; set; }

    /// <summary>Publishes an object under a name for later parts.</summary>
    public void Publish(string name, GameObject go) => _objects[name] = go;

    public GameObject? Find(string name) => _objects.TryGetValue(name, out var go) ? go : null;
}
