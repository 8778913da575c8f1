using System.Collections;
using System.Globalization;
using Engine;
using pg58.VoxelDecoration;
using Vesk.Building;
using Vesk.Content.Core;
using Vesk.Controller;
using Vesk.Creative;
using Vesk.Data;
using Vesk.NPC;
using Vesk.PreviewModel;
using Vesk.UI;
using Vesk.Utils;
using Voxels;

namespace Vesk.Content.World.GameScene;

/// <summary>
/// The world's smoke run in the test build. VESK_WORLD_STAGE names its part, each one game process,
/// so the parts can run side by side: "keep" enters a new Village world from the world list, starts a
/// model with hints, empties a block's stock and flies 1.2 km out until the origin shifts, then
/// enters the Village world again to see the model and the empty stock kept; "look" enters a new
/// Village world and shows noon and hour 23.52, rain, joined fences, an opening door and turned
/// stairs, then a new City world; "tour" plays both. Each part starts from the first world, which is
/// only the way home. Each moment is one "[WorldStage]" line and a frame saved in
/// VESK_WORLD_STAGE_DIR; then the game quits.
/// </summary>
public sealed class WorldStage : Behaviour
{
    public const string StageVariable = "VESK_WORLD_STAGE";
    public const string DirVariable = "VESK_WORLD_STAGE_DIR";
    public const string EmptiedBlock = "Sand";
    public const string Keep = "keep", Look = "look", Tour = "tour";

    private static bool s_running;
    private string _dir = Path.GetTempPath();
    private string _part = Tour;
    private string? _modelId;

    /// <summary>Starts the asked part once per run when the test build asks for one.</summary>
    public static void AddIfAsked()
    {
        var part = Environment.GetEnvironmentVariable(StageVariable);
        if (s_running || part is not (Keep or Look or Tour) || !SingletonSceneBuilder.TestBuild)
            return;
        s_running = true;
        FirstLaunchScreens.Ensure();
        var go = new GameObject("WorldStage");
        DontDestroyOnLoad(go);
        var stage = go.AddComponent<WorldStage>();
        stage._part = part;
        stage._dir = Environment.GetEnvironmentVariable(DirVariable) ?? Path.GetTempPath();
    }

    // Each line tells when it was said (real seconds since the start), so a slow run shows where it waited.
    private static void Say(string line) => Log.Info($"[WorldStage] {line} (at {Time.realtimeSinceStartup:0.0} s)");

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        // The first world's opening promotion is not waited for: the stage only goes home from it.
        yield return WaitWorld(openingAd: false);
        if (_part != Look)
        {
            yield return Enter(MapType.Village, "StageVillage", fresh: true);
            if (_part == Tour) yield return Looks();
            yield return Kept();
            yield return Enter(MapType.Village, null, fresh: false);
            yield return Reentry();
        }
        if (_part != Keep)
        {
            if (_part == Look)
            {
                yield return Enter(MapType.Village, "StageVillage", fresh: true);
                yield return Looks();
            }
            yield return Enter(MapType.City, "StageCity", fresh: true);
            var env = VoxelEnvironment.instance!;
            Say("entered City: map " + PlayerData.player_data?.current_map_type + ", finite " + (env.world?.infinite == false) + ", custom centre " + (EntityManager.Get?.customCenter ?? false));
            yield return Shot("city");
        }
        Say("done");
        Application.Quit();
    }

    /// <summary>Until the world is loaded around the player and drawn, and no first-launch screen is up.</summary>
    private static IEnumerator WaitWorld(bool openingAd = true)
    {
        float waited = 0f;
        bool told = false;
        while (true)
        {
            var env = VoxelEnvironment.instance;
            var session = CreativeModeController.Get;
            var player = ThirdPersonController.instance;
            if (env != null && session != null && session.worldLoadDone && player != null && player.isReady
                && !SceneController.IsLoadRunning && env.ChunkIsRendered(env.ToVoxelSpace(player.transform.position)))
                break;
            waited += Time.unscaledDeltaTime;
            if (!told && waited > 20f)
            {
                told = true;
                Say($"world: not in after 20 s: environment {env != null}, session {session != null}, loaded {session?.worldLoadDone}, player {player != null} ready {player?.isReady}, "
                    + $"scene loading {SceneController.IsLoadRunning}, player's chunk drawn {env != null && player != null && env.ChunkIsRendered(env.ToVoxelSpace(player.transform.position))}");
            }
            yield return null;
        }
        yield return FirstLaunchScreens.UntilClear(openingAd: openingAd);
        // The ground around is drawn over a few frames (meshing keeps to a per-frame budget); a world
        // only passed through is not looked at.
        if (openingAd) yield return UntilDrawnAround(VoxelEnvironment.instance!, ThirdPersonController.instance!.transform, "the world");
    }

    /// <summary>How many of the 5 x 5 terrain chunks around a voxel-space point are drawn.</summary>
    private static int DrawnAround(VoxelEnvironment env, Vector3d here)
    {
        int n = 0;
        for (int dx = -2; dx <= 2; dx++)
            for (int dz = -2; dz <= 2; dz++)
                if (env.ChunkIsRendered(new Vector3d(here.x + dx * 16, env.GetTerrainHeight(new Vector3d(here.x + dx * 16, 0, here.z + dz * 16)), here.z + dz * 16))) n++;
        return n;
    }

    /// <summary>Until 20 of the 25 chunks around the player are drawn; after 30 s of game time it says so and goes on.</summary>
    private static IEnumerator UntilDrawnAround(VoxelEnvironment env, Transform player, string where)
    {
        float waited = 0f;
        for (; DrawnAround(env, env.ToVoxelSpace(player.position)) < 20 && waited < 30f; waited += Time.unscaledDeltaTime)
            yield return null;
        if (waited >= 30f) Say("drawn: " + where + " still has " + DrawnAround(env, env.ToVoxelSpace(player.position)) + " of 25 chunks drawn after 30 s");
    }

    /// <summary>Home, then the world list: a new world of the type (fresh), or the type's world again.</summary>
    private IEnumerator Enter(MapType type, string? name, bool fresh)
    {
        GameSave.api?.SaveFileManual();
        SceneController.LoadScene(SceneName.HomeScene, LoadSceneMode.Single, SceneController.MinimumSeconds);
        SaveLoadCreativeMode? list = null;
        while ((list = FindObjectOfType<SaveLoadCreativeMode>(true)) == null || SceneController.IsLoadRunning)
            yield return null;
        yield return FirstLaunchScreens.UntilClear();
        list.mapSelect?.firstToggle?.SetIsOnWithoutNotify(type == MapType.Village);
        list.mapSelect?.secondToggle?.SetIsOnWithoutNotify(type == MapType.City);
        if (fresh)
        {
            if (list.WorldName != null) list.WorldName.text = name!;
            list.CreateNewMap();
        }
        else
            list.OnContinueMap();
        // The home scene goes; wait for the game scene of the new world.
        while (SceneManager.GetActiveScene().name != SceneName.CreativeMode)
            yield return null;
        yield return WaitWorld();
        // The stage is about the world: a passer-by in the doorway or a fight's blast in the yard is not.
        StageCreatures.Clear();
        Say("entered " + type + " from the world list: " + PlayerData.player_data?.current_creative_world_id);
    }

    /// <summary>The Village world's looks: noon and hour 23.52, rain, the decorations.</summary>
    private IEnumerator Looks()
    {
        var env = VoxelEnvironment.instance!;
        var player = ThirdPersonController.instance!;

        TimeSystem_Test.SetDayOrNight(true);
        yield return WaitSeconds.For(1f);
        float noon = env.daylight;
        yield return Shot("noon");
        TimeSystem_Test.SetDayOrNight(false);
        yield return WaitSeconds.For(1f);
        var clock = TimeSystem_Test.Get!;
        Say(string.Format(CultureInfo.InvariantCulture, "day and night: noon daylight {0:0.00}, hour {1:0.00} daylight {2:0.00}, night {3}", noon, clock.currentTime * 24f, env.daylight, clock.IsNightTime()));
        yield return Shot("night");
        TimeSystem_Test.SetDayOrNight(true);

        var weather = WeatherSystem.api!;
        weather.ClearWeather();
        weather.currentWeather = Instantiate(Templates.Load(WeatherTemplates.Rain)!, weather.playerTransform, false);
        var rain = weather.currentWeather.GetComponentInChildren<ParticleSystem>()!;
        // The rain fills its drops over game time; a loaded machine's clamped frames come short of the
        // 2.5 s an idle one needs, so it is watched until full (capped at 10 s of game time).
        for (float t = 0f; t < 10f && (t < 2.5f || rain.particleCount < 2500); t += Time.deltaTime) yield return null;
        Say("rain: " + rain.particleCount + " drops, sound " + (weather.currentWeather.GetComponent<AudioSource>()?.clip != null));
        yield return Shot("rain");
        weather.ClearWeather();

        yield return Decorations(env, player);
    }

    /// <summary>What the Village world must keep: a model begun with hints, an emptied stock, and a shift of the origin before leaving.</summary>
    private IEnumerator Kept()
    {
        var env = VoxelEnvironment.instance!;
        var player = ThirdPersonController.instance!;
        yield return Model(env, player);
        yield return EmptyStock();
        yield return Shift(env, player);
    }

    /// <summary>Ground cell a few blocks ahead of the player, on the camera's heading.</summary>
    private static (int x, int y, int z) Ahead(VoxelEnvironment env, Transform player, float distance, out Vector3 forward, out Vector3 right)
    {
        var cam = Controller.CameraHelper.CameraController.api?.currentCam;
        forward = cam != null ? cam.transform.forward : player.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        right = new Vector3(forward.Z, 0f, -forward.X);
        var p = env.ToVoxelSpace(player.position + forward * distance);
        int x = (int)Math.Floor(p.x), z = (int)Math.Floor(p.z);
        int y = (int)env.GetTerrainHeight(new Vector3d(x + 0.5, 0, z + 0.5));
        return (x, y, z);
    }

    private IEnumerator Decorations(VoxelEnvironment env, ThirdPersonController player)
    {
        var fence = env.GetVoxelDefinition("FenceWood")!;
        var door = env.GetVoxelDefinition("WoodenDoor")!;
        var stair = env.GetVoxelDefinition("StairStone")!;
        var stone = env.GetVoxelDefinition("Stone")!;
        // A fence of four posts across the view, a door beside it, stairs against a block.
        var (x, y, z) = Ahead(env, player.transform, 6f, out var forward, out var right);
        int rx = Math.Abs(right.X) >= Math.Abs(right.Z) ? Math.Sign(right.X) : 0, rz = rx == 0 ? Math.Sign(right.Z) : 0;
        int fx = rx == 0 ? Math.Sign(forward.X) : 0, fz = rx != 0 ? Math.Sign(forward.Z) : 0;
        // On level ground, open to the sky: a slope or a tree beside the doorway held the player out of
        // it (pushed 2 m off its spot every frame), and the decorations are the subject, not the terrain.
        var tint = new Color32(255, 255, 255, 255);
        for (int i = -6; i <= 4; i++)
            for (int k = -3; k <= 3; k++)
                for (int yy = y - 2; yy <= y + 4; yy++)
                {
                    var cell = new Vector3d(x + rx * i + fx * k + 0.5, yy + 0.5, z + rz * i + fz * k + 0.5);
                    if (yy < y) env.VoxelPlace(cell, stone, tint, refresh: false);
                    else env.VoxelDestroy(cell, refresh: false);
                }
        for (int i = -4; i <= -1; i++)
            env.VoxelPlace(new Vector3d(x + rx * i + 0.5, y + 0.5, z + rz * i + 0.5), fence);
        var doorCell = (x, y, z);
        env.VoxelPlace(new Vector3d(doorCell.Item1 + 0.5, y + 0.5, doorCell.Item3 + 0.5), door);
        var stairCell = (x + rx * 2, y, z + rz * 2);
        env.VoxelPlace(new Vector3d(stairCell.Item1 + fx + 0.5, y + 0.5, stairCell.Item3 + fz + 0.5), stone);
        env.VoxelPlace(new Vector3d(stairCell.Item1 + 0.5, y + 0.5, stairCell.Item3 + 0.5), stair);
        yield return WaitSeconds.For(1.5f);

        int pieces = 0;
        foreach (var f in FindObjectsOfType<ConnectVoxelFence>())
            pieces += f.transform.childCount - 2;
        var doorObject = ObjectAt(env, doorCell)?.GetComponent<RotateVoxelDoor>();
        var stairObject = ObjectAt(env, stairCell)?.GetComponent<RotateVoxelDecorStair>();
        var back = player.transform.position;
        // The player steps into the doorway on its own side, as one walking up to the door would: inside the
        // trigger but clear of the closed leaf (put against the leaf, it was shoved through and on by the
        // swing, out of the doorway in a slow machine's long frames). It stays there (a steep spot may push
        // it aside) until the door has swung open: game time, so long frames change nothing.
        var spot = back;
        if (doorObject != null)
        {
            var across = doorObject.transform.forward;
            across.Y = 0f;
            across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitZ;
            if (Vector3.Dot(back - doorObject.transform.position, across) < 0f) across = -across;
            // A step of the terrain on that side would hold the player out of the doorway: the other side then.
            if (Blocked(env, doorObject.transform.position + across) && !Blocked(env, doorObject.transform.position - across)) across = -across;
            spot = doorObject.transform.position + new Vector3(0f, 0.1f, 0f) + across * 0.9f;
        }
        bool otherSide = false;
        for (float t = 0f; doorObject != null && (t < 1.2f || !doorObject.isOpen) && t < 10f; t += Time.deltaTime)
        {
            var p = player.transform.position;
            // Something on this side (a fence post, a block) keeps pushing the player off the spot and out of
            // the trigger: the other side of the doorway then, once.
            if (!otherSide && t > 1f && !doorObject.isOpen && new Vector2(p.X - spot.X, p.Z - spot.Z).Length() > 0.25f)
            {
                otherSide = true;
                spot = doorObject.transform.position + new Vector3(0f, 0.1f, 0f) - (spot - doorObject.transform.position - new Vector3(0f, 0.1f, 0f));
                player.MoveTo(spot);
            }
            // Set back as soon as it drifts at all: pushed 0.3 m out it stood outside the door's trigger.
            if (t == 0f || MathF.Abs(p.X - spot.X) > 0.05f || MathF.Abs(p.Z - spot.Z) > 0.05f) player.MoveTo(spot);
            yield return null;
        }
        Say(string.Format(CultureInfo.InvariantCulture, "decorations: fence pieces {0}, door open {1}, stair turned {2} yaw {3:0}; door found {4}, characters in the doorway {5}, player {6:0.00} m from it",
            pieces, doorObject != null && doorObject.isOpen, stairObject != null && stairObject.hasRotated, stairObject != null ? stairObject.transform.eulerAngles.Y : -1f,
            doorObject != null, doorObject?.collisionCount ?? 0, doorObject != null ? Vector3.Distance(player.transform.position, doorObject.transform.position) : -1f));
        yield return Shot("decorations");
        player.MoveTo(back);
        yield return WaitSeconds.For(0.8f);
    }

    /// <summary>Whether the two cells a player stands in above a floor point hold a block.</summary>
    private static bool Blocked(VoxelEnvironment env, Vector3 floor)
    {
        var v = env.ToVoxelSpace(floor);
        return env.GetVoxel(new Vector3d(v.x, v.y + 0.5, v.z), false).hasContent || env.GetVoxel(new Vector3d(v.x, v.y + 1.5, v.z), false).hasContent;
    }

    private static GameObject? ObjectAt(VoxelEnvironment env, (int x, int y, int z) c) =>
        env.GetVoxelIndex(c.x, c.y, c.z, out var chunk, out int index) ? env.GetVoxelObject(chunk!, index) : null;

    private IEnumerator Model(VoxelEnvironment env, ThirdPersonController player)
    {
        var entry = GameData.api?.dataDefaultSO?.GetModelBuildByID("model_well");
        if (entry == null) { Say("model: no catalogue entry"); yield break; }
        var (x, _, z) = Ahead(env, player.transform, 10f, out var forward, out var right);
        player.ShowPreviewModel(entry);
        // Spots across the view and farther out, each on its own column's ground and then higher, until the
        // preview is free of blocks. A new world's seed is random: one ground height for every spot left a
        // hilly or wooded seed without a free one. The preview's own check is read at once, as a frame reads it.
        bool free = false;
        int tried = 0;
        for (int row = 0; row < 6 && !free; row++)
            for (int k = 0; k < 7 && !free; k++)
            {
                double ax = Math.Floor(x + right.X * (k - 3) * 4f + forward.X * row * 4f) + 0.5;
                double az = Math.Floor(z + right.Z * (k - 3) * 4f + forward.Z * row * 4f) + 0.5;
                float ground = env.GetTerrainHeight(new Vector3d(ax, 0, az));
                for (int lift = 1; lift <= 8 && !free; lift++)
                {
                    tried++;
                    player.SetModelBuildPreviewPosition(new Vector3d(ax, Math.Floor(ground) + lift, az));
                    player.ModelBuildPreviewUpdate();
                    free = !player.haveVoxel;
                }
            }
        // The frames' own updates check the spot again before the build reads it.
        yield return null;
        yield return null;
        bool placed = player.BuildModelNomal();
        if (!placed) Say("model: no free spot after " + tried + " tries, free " + free + ", preview shown " + player.modelBuildPreview);
        yield return null;
        var model = player.listModelGo?.LastOrDefault();
        int built = 0;
        for (int i = 0; i < 3 && model != null; i++)
        {
            var block = model.GetBlockNotBuilt(player.transform.position);
            if (block != null && player.PlaceVoxelInBlockGO(block)) built++;
            yield return null;
        }
        _modelId = model?.id;
        PopupView.HidePopupFinishBuilding();
        Say("model: placed with hints " + placed + ", blocks built " + built + ", record saved " + (PlayerData.player_data?.GetDataModelBuildGoWorld().Any(r => r.id == _modelId) ?? false));
        yield return WaitSeconds.For(0.5f);
        yield return Shot("model");
    }

    private static IEnumerator EmptyStock()
    {
        var po = PlayerObject.instance;
        var item = po?.items.FirstOrDefault(e => e.item?.name == EmptiedBlock).item;
        if (po == null || item == null) { Say("stock: no " + EmptiedBlock); yield break; }
        // The test build refills an empty block at once; the stage plays as a player's build would.
        if (GameData.api != null) GameData.api.creative_mode = false;
        po.ConsumeItem(item, po.GetItemQuantity(item));
        // The block list notices the empty stock and starts its refill countdown (10 s of game time at most).
        for (float t = 0f; t < 10f && PlayerData.player_data?.CreativeGetBlockData(EmptiedBlock) is not { next_refill: > 0 }; t += Time.deltaTime)
            yield return null;
        var record = PlayerData.player_data?.CreativeGetBlockData(EmptiedBlock);
        Say("stock: " + EmptiedBlock + " " + (record?.quantity.ToString(CultureInfo.InvariantCulture) ?? "no record") + ", refill pending " + (record != null && record.next_refill > 0));
        // The refill offer the empty block brought up is declined.
        PopupView.api?.popupRefillBlock?.Hide(true);
    }

    private IEnumerator Shift(VoxelEnvironment env, ThirdPersonController player)
    {
        int before = env.originShiftCount;
        player.FlyToggle(true);
        // 1.2 km from the scene's origin (not from wherever the player spawned), past the shift threshold.
        var start = player.transform.position;
        var target = env.ToVoxelSpace(new Vector3(start.X >= 0f ? 1200f : -1200f, start.Y, start.Z));
        target = new Vector3d(target.x, 70, target.z);
        float waited = 0f;
        // Flying out: the player is held at 1.2 km (voxel space) until the terrain there is ready and the origin shifts.
        while (env.originShiftCount == before && waited < 90f)
        {
            var there = env.ToSceneSpace(target);
            if (Vector3.Distance(player.transform.position, there) > 2f) player.MoveTo(there);
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        var here = env.ToVoxelSpace(player.transform.position);
        // Meshing keeps to a per-frame budget: a slow machine fills the view over more frames, so look
        // until the ground around is drawn (capped) rather than after a fixed wait.
        int rendered = DrawnAround(env, here);
        for (float more = 0f; rendered < 20 && more < 30f; more += Time.unscaledDeltaTime)
        {
            yield return null;
            rendered = DrawnAround(env, here);
        }
        Say(string.Format(CultureInfo.InvariantCulture, "shift: {0} after {1:0.0} s, player scene x {2:0}, voxel x {3:0}, terrain chunks drawn around {4} of 25", env.originShiftCount - before, waited, player.transform.position.X, here.x, rendered));
        yield return Shot("shift");
        player.FlyToggle(false);
    }

    private IEnumerator Reentry()
    {
        var player = ThirdPersonController.instance!;
        // The world's models come back with its record, the unfinished one under its hint (10 s of game time at most).
        bool Back() => _modelId != null && player.GetModelBuild(_modelId) is { } m && player.hint != null && player.hint.gameObject.activeSelf && player.hint.model == m;
        for (float t = 0f; t < 10f && _modelId != null && !Back(); t += Time.deltaTime)
            yield return null;
        var model = _modelId != null ? player.GetModelBuild(_modelId) : null;
        var ghost = model != null ? model.transform.Find("Ghost") : null;
        var record = PlayerData.player_data?.CreativeGetBlockData(EmptiedBlock);
        var po = PlayerObject.instance;
        var sand = po?.items.FirstOrDefault(e => e.item?.name == EmptiedBlock);
        Say("re-entry: model back " + (model != null) + ", built " + (model?.numberBuildDone ?? -1) + ", ghost " + (ghost != null && ghost.gameObject.activeInHierarchy)
            + ", hint on it " + (player.hint != null && player.hint.gameObject.activeSelf && player.hint.model == model && model != null)
            + ", " + EmptiedBlock + " " + (sand?.quantity.ToString(CultureInfo.InvariantCulture) ?? "none") + " pending " + (record != null && record.next_refill > 0));
        // The player stands back from the model so the frame shows its ghost layer and the hint.
        if (model != null)
            player.MoveTo(model.transform.position + new Vector3(0f, 1f, -9f));
        yield return WaitSeconds.For(1.5f);
        yield return Shot("reentry");
    }

    private IEnumerator Shot(string name)
    {
        ScreenCapture.CaptureScreenshot(Path.Combine(_dir, "world-" + name + ".png"));
        yield return null;
        yield return null;
    }
}
