/*
 * Sets up a running game slice for the player tests and drives it frame by frame. The constructor
 * builds a flat voxel environment, spawns the rig, then the movement HUD, and hands the HUD's
 * touch controller to the environment as its input. Tests then feed keys through the helpers here
 * or fingers through the engine's feed, and each change is seen once frames run. Log, input feed
 * and engine are static state, so Dispose must run before another world is built.
 */
using Engine;
using Vesk.Content.Player;
using Vesk.Controller.CameraHelper;
using Vesk.Controller.InputHandle;
using Vesk.Tests.Creatures;
using Vesk.Utils;
using Voxels;

namespace Vesk.Tests.Player;

/// <summary>
/// A headless game-scene slice for the player: flat ground (feet at <see cref="Feet"/>), the real
/// player rig, camera set and movement HUD from the content, and input fed through the engine's
/// input feed. Frames are 1/60 s.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const float Feet = FlatCreatureGenerator.Feet;
    public readonly HeadlessHost host;
    public readonly VoxelEnvironment env;
    public readonly FlatCreatureGenerator generator;
    public readonly GameObject rig;
    public readonly ThirdPersonController player;
    public readonly PlayerObject playerObject;
    public readonly DualTouchController touch;
    public readonly List<(LogType type, string message)> lines = new();

    /// <summary>
    /// The setup callback runs before the generator goes into the world definition, so its changes
    /// shape the terrain. Pass waitForStart as false to get the rig before it has settled.
    /// </summary>
    public PlayerWorld(Action<FlatCreatureGenerator>? setup = null, bool waitForStart = true, Vector3? at = null)
    {
        host = new HeadlessHost();
        host.DefaultDelta = 1f / 60f;
        Rand.InitState(7);
        LayerItem.DefineLayers();
        Log.MessageReceived += OnLog;
        DataAssets.Register(KeyBindingTable.AssetName, KeyBindingTable.Current);
        new PlayerContent().RegisterTemplatesOnly();
        generator = new FlatCreatureGenerator();
        setup?.Invoke(generator);
        var world = new WorldDefinition { name = "PlayerTest", seed = 3, terrainGenerator = generator, infinite = true, crosshairPrefab = PlayerTemplates.Crosshair };
        var go = new GameObject("Environment");
        // Kept inactive until the world and its chunk limits are assigned, so that the component
        // does not start up on unset fields.
        go.SetActive(false);
        env = go.AddComponent<VoxelEnvironment>();
        env.world = world;
        env.visibleChunksDistance = env.forceChunkDistance = 2;
        env.multiThreadGeneration = false;
        env.maxChunksPerFrame = 400;
        go.SetActive(true);
        if (!host.RunUntil(() => env.initialized, 200)) throw new InvalidOperationException("environment did not initialise");
        env.GenerateAllVisibleChunksNow(120);
        // The flat ground's pool holds real water.
        env.hasWater = true;

        rig = EngineObject.Instantiate(Templates.Load(PlayerTemplates.Rig)!);
        player = rig.GetComponentInChildren<ThirdPersonController>(true)!;
        player.startOnFlat = false;
        // Spawned 0.2 above the ground, so the player has to settle before isGrounded can end the
        // wait below.
        player.transform.position = at ?? new Vector3(0.5f, Feet + 0.2f, 0.5f);
        playerObject = rig.GetComponentInChildren<PlayerObject>(true)!;
        var hud = EngineObject.Instantiate(Templates.Load(PlayerTemplates.MovementHud)!);
        touch = hud.GetComponent<DualTouchController>()!;
        env.input = touch;
        if (waitForStart && !host.RunUntil(() => player.enabled && player.isGrounded, 600))
            throw new InvalidOperationException("the player never stood on the ground");
    }

    private void OnLog(string message, string stackTrace, LogType type) => lines.Add((type, message));

    public bool Logged(string fragment) => lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));

    public CameraController rigCamera => CameraController.api!;

    public void Run(float seconds) => host.RunFor(seconds);

    public void Frames(int n) => host.Steps(n);

    public void Key(KeyCode key, bool down) => Input.Feed.SetKey(key, down);

    /// <summary>Holds a key for a span of game time, then lets go.</summary>
    public void Hold(KeyCode key, float seconds)
    {
        // The closing frame runs with the key already up, so the release is processed before the
        // caller checks anything.
        Key(key, true);
        Run(seconds);
        Key(key, false);
        Frames(1);
    }

    public void Tap(KeyCode key)
    {
        Key(key, true);
        Frames(1);
        Key(key, false);
        Frames(1);
    }

    public void Dispose()
    {
        // The handler is detached from the static log event first, so a disposed world collects no
        // more lines.
        Log.MessageReceived -= OnLog;
        Input.Feed.ReleaseAll();
        EngineRuntime.Reset();
    }
}
