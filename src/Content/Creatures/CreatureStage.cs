using System.Collections;
using Engine;
using Vesk.Content.Core;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.Item;
using Vesk.NPC;
using Vesk.NPC.Boss;

namespace Vesk.Content.Creatures;

/// <summary>
/// The creatures' smoke run in the test build: with VESK_CREATURE_STAGE set to "day" or "night",
/// the game scene puts a few creatures in front of the player once spawning starts, plays the
/// moment through (townspeople wandering, a builder raising a model, pets, a pet mounted with the
/// E key at the pointer, through the scripted input; or zombies and a boss hunting the player
/// after a hit), logs what it saw as one "[CreatureStage]" line, saves a frame to
/// VESK_CREATURE_STAGE_SHOT and quits (in a list of stages, "creatures-day" or "creatures-night":
/// a frame of that name, then the next stage). "city-idle" is real play untouched: the first launch
/// goes into the City with the shipped spawner and auto battle, and the stage only watches the idle
/// player for a minute of game time.
/// </summary>
public sealed class CreatureStage : Behaviour
{
    public const string StageVariable = "VESK_CREATURE_STAGE";
    public const string ShotVariable = "VESK_CREATURE_STAGE_SHOT";

    /// <summary>Game seconds the stage looks for what it tests before it reports what it saw.</summary>
    public const float StageTimeout = 30f;

    public const string CityIdle = "city-idle";

    /// <summary>Game seconds the idle player is watched in the City.</summary>
    public const float IdleSeconds = 60f;

    public string stage = "day";
    public string? shot;

    /// <summary>The City idle run needs its first launch to open the City.</summary>
    public static void PinFirstWorld()
    {
        if (SingletonSceneBuilder.TestBuild && Environment.GetEnvironmentVariable(StageVariable) == CityIdle)
            Vesk.SceneManage.HomeScene.FirstWorldType = Vesk.Data.MapType.City;
    }

    /// <summary>Adds the stage to the game scene when the test build asks for one.</summary>
    public static void AddIfAsked(GameObject host)
    {
        string? which, shot;
        if (TestStages.Listed)
        {
            which = TestStages.Wants(TestStages.CreaturesDay) ? "day" : TestStages.Wants(TestStages.CreaturesNight) ? "night" : null;
            shot = which == null ? null : TestStages.Frame(TestStages.Current!);
        }
        else
        {
            which = SingletonSceneBuilder.TestBuild ? Environment.GetEnvironmentVariable(StageVariable) : null;
            shot = Environment.GetEnvironmentVariable(ShotVariable);
        }
        if (string.IsNullOrEmpty(which)) return;
        FirstLaunchScreens.Ensure();
        var s = host.AddComponent<CreatureStage>();
        s.stage = which;
        s.shot = shot;
    }

    private bool _done;

    protected override void Start() => StartRoutine(Play());

    /// <summary>
    /// The game scene went before the stage was done (a death leads home): the run says so and quits
    /// at once, instead of playing on with nothing left to report.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_done || Application.quitRequested) return;
        Log.Info($"[CreatureStage] {stage}: the game scene went before the stage was done");
        Application.Quit();
    }

    private IEnumerator Play()
    {
        EntityManager? reg = null;
        // The day checks peaceful life: armed townspeople in auto battle shoot and bomb each other,
        // and the fire and blasts of a fight begun while the scene settles go on (a fight lasts
        // half a minute) and kill the pets set down later. No fight may start from the first frame.
        while ((reg = EntityManager.Get) == null) yield return null;
        // By night the same: a townsperson's shot at a hunter turned it on the townsperson, off the player.
        if (stage != CityIdle) reg.autoBattle = false;
        while ((reg = EntityManager.Get) == null || !reg.init || reg.playerTransform == null || CameraController.api?.currentCam == null)
            yield return null;
        // The idle minute is a first launch's own: its opening promotion comes and is closed during it.
        yield return FirstLaunchScreens.UntilClear(openingAd: stage != CityIdle);
        if (stage != CityIdle) yield return WaitSeconds.For(1f);
        var content = CreatureContent.Register();
        var player = reg.playerTransform!;
        var cam = CameraController.api!.currentCam!;
        var ahead = cam.transform.forward;
        ahead.Y = 0f;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        if (stage == CityIdle) yield return Idle(reg, player);
        else if (stage == "night") yield return Night(reg, content, player, ahead, side);
        else yield return Day(reg, content, player, ahead, side, cam);
        if (!string.IsNullOrEmpty(shot)) ScreenCapture.CaptureScreenshot(shot);
        yield return null;
        yield return null;
        _done = true;
        TestStages.Done();
    }

    private IEnumerator Day(EntityManager reg, CreatureContent content, Transform player, Vector3 ahead, Vector3 side, Camera cam)
    {
        TimeSystem_Test.SetDayOrNight(true);
        // Level dry ground in front of the player: in a random world a pet set down in a pond drowns
        // and a townsperson against a hill never gets a metre away.
        if (Voxels.VoxelEnvironment.instance is { } env)
        {
            var mid = env.ToVoxelSpace(player.position + ahead * 8f);
            yield return StageGround.Settle(env, mid, 32);
        }
        Yard(player, ahead, side);
        yield return null;
        // Fights with whatever came by before the day was set (a zombie of the night) end too.
        reg.autoBattle = false;
        foreach (var npc in reg.activeNPCs)
            if (npc != null && npc.isInCombat) npc.StopCombat();
        var walkers = new List<NPCController>();
        var starts = new List<Vector3>();
        foreach (var (name, f, s) in new[] { ("Townsperson_Male", 9f, -3f), ("Townsperson_Female", 10f, 3f) })
        {
            var npc = Place<NPCController>(content, name, player, ahead * f + side * s);
            if (npc == null) continue;
            reg.activeNPCs.Add(npc);
            walkers.Add(npc);
            starts.Add(npc.transform.position);
        }
        var builder = Place<NPCController>(content, "Townsperson_Male", player, ahead * 7f + side * -6f, n =>
        {
            n.isActionBuild = true;
            n.buildDelayTime = 1f;
        });
        if (builder != null)
        {
            reg.activeNpcBuilding.Add(builder);
            builder.transform.rotation = Quat.LookRotation(side, Vector3.UnitY);
        }
        var pets = new List<PetCtr>();
        foreach (var (name, f, s) in new[] { ("PetGround", 8f, 5f), ("PetFlying", 12f, -1f) })
        {
            var pet = Place<PetCtr>(content, name, player, ahead * f + side * s);
            if (pet != null) pets.Add(pet);
        }
        // A pet of the player's own, mounted with the E key as a player does: the pointer on the pet,
        // then E. The pet is held where it landed and the pointer follows it, so the frame rate
        // decides nothing; E is pressed again until the ride starts (capped in game time).
        var mount = Place<PetCtr>(content, "PetGround", player, ahead * 5f);
        yield return WaitSeconds.For(4f);
        bool riding = false;
        if (mount != null)
        {
            var spot = mount.transform.position;
            var shape = mount.GetComponentInChildren<Collider>();
            ScriptedInput.PointAt(() =>
            {
                if (mount == null) return null;
                var sp = cam.WorldToScreenPoint(shape != null ? shape.bounds.center : mount.transform.position);
                return sp.Z > 0f ? new Vector2(sp.X, sp.Y) : null;
            });
            int frame = 0;
            for (float waited = 0f; mount != null && waited < StageTimeout && !riding; waited += Time.deltaTime, frame++)
            {
                riding = ThirdPersonController.instance?.animalRide == mount;
                if (riding) break;
                HoldStill(mount, spot);
                if (frame % 10 == 5) ScriptedInput.Press(KeyCode.E);
                yield return null;
            }
        }
        yield return WaitSeconds.For(1.5f);
        int Wandering()
        {
            int n = 0;
            for (int i = 0; i < walkers.Count; i++)
                if (walkers[i] != null && Vector3.Distance(walkers[i].transform.position, starts[i]) > 1f) n++;
            return n;
        }
        int Blocks() => builder?.modelAutoBuild?.buildData?.buildBlocks.Count(b => b.buildDone) ?? 0;
        // A slow machine plays the same moment over more frames: look until it has happened (game time, capped).
        for (float waited = 0f; waited < StageTimeout && (Wandering() == 0 || Blocks() == 0); waited += Time.deltaTime)
            yield return null;
        int wandering = Wandering();
        int blocks = Blocks();
        var gone = pets.Where(p => p == null || p.isDie).Select(p => p == null ? "removed" : p.name + " dead at " + p.transform.position);
        Log.Info($"[CreatureStage] day: townspeople {walkers.Count} wandering {wandering}, builder blocks {blocks}, pets {pets.Count(p => p != null && !p.isDie)}, riding {riding}"
                 + (gone.Any() ? "; pets gone: " + string.Join(", ", gone) : ""));
    }

    private IEnumerator Night(EntityManager reg, CreatureContent content, Transform player, Vector3 ahead, Vector3 side)
    {
        // Forcing night needs a clock; a scene built without one gets one for the stage.
        if (TimeSystem_Test.Get == null)
        {
            new GameObject("DayNight").AddComponent<TimeSystem_Test>();
            yield return null;
        }
        TimeSystem_Test.SetDayOrNight(false);
        reg.autoBattle = false;
        foreach (var npc in reg.activeNPCs)
            if (npc != null && npc.isInCombat) npc.StopCombat();
        // The stage is about the hunt, not the player's life: in a slow machine's long frames the
        // hunters' blows killed the player (and the death led home) before all four were seen hunting.
        var body = PlayerObject.instance;
        if (body != null) body.imortalStatus = true;
        var hunters = new List<ZombieController>();
        foreach (var (name, f, s) in new[] { ("Zombie", 11f, -3f), ("Zombie", 12f, 2f), ("Zombie", 13f, 5f), ("BossGround", 16f, 0f) })
        {
            var z = Place<ZombieController>(content, name, player, ahead * f + side * s);
            if (z == null) continue;
            reg.AddEntityToManager(z);
            hunters.Add(z);
        }
        yield return WaitSeconds.For(0.5f);
        void Hit(ZombieController z) =>
            z.damageReceiver?.AddDamage(new InforDamageRecieve(player.gameObject, 5, z.transform.position, Vector3.Zero, 0f), true);
        foreach (var z in hunters) Hit(z);
        yield return WaitSeconds.For(0.5f);
        int Hunting() => hunters.Count(z => z != null && z.currentTarget == player);
        int Bars() => hunters.Count(z => z != null && z.FillHp != null && z.FillHp.activeSelf);
        bool Boss() => hunters.Any(z => z is BossController b && b.currentTarget == player);
        // A hunter another creature hit (the boss's slam, a passer-by) turns on that one, as it should; the
        // player hits it again, as a player would, every two seconds of game time until all four hunt it.
        int again = 0;
        for (float waited = 0f, sinceHit = 0f; waited < StageTimeout && (Hunting() < hunters.Count || Bars() < hunters.Count || !Boss()); waited += Time.deltaTime, sinceHit += Time.deltaTime)
        {
            if (sinceHit >= 2f)
            {
                sinceHit = 0f;
                foreach (var z in hunters)
                    if (z != null && (z.currentTarget != player || z.FillHp == null || !z.FillHp.activeSelf)) { Hit(z); again++; }
            }
            yield return null;
        }
        int hunting = Hunting();
        int bars = Bars();
        bool boss = Boss();
        var others = string.Join(", ", hunters.Where(z => z == null || z.currentTarget != player)
            .Select(z => z == null ? "one gone" : $"{z.name} after {(z.currentTarget != null ? z.currentTarget.name : "nobody")}"));
        Log.Info($"[CreatureStage] night: {reg.IsNightTime}, hunting {hunting} of {hunters.Count}, boss hunting {boss}, hp bars shown {bars}; hit again {again}{(others.Length > 0 ? "; not hunting: " + others : "")}");
        if (body != null) body.imortalStatus = false;
    }

    /// <summary>A stone floor at the player's feet, open to the sky, reaching past the farthest creature and the builder's model.</summary>
    private static void Yard(Transform player, Vector3 ahead, Vector3 side)
    {
        var env = Voxels.VoxelEnvironment.instance;
        if (env == null) return;
        var feet = env.ToVoxelSpace(player.position);
        int floor = (int)Math.Floor(feet.y + 0.01) - 1;
        var stone = env.GetVoxelDefinition("Stone") ?? env.voxelDefinitions.First(d => d.isSolid);
        var tint = new Color32(255, 255, 255, 255);
        for (int f = -3; f <= 20; f++)
            for (int s = -16; s <= 14; s++)
            {
                var at = player.position + ahead * f + side * s;
                var v = env.ToVoxelSpace(at);
                double x = Math.Floor(v.x) + 0.5, z = Math.Floor(v.z) + 0.5;
                for (int y = floor - 2; y <= floor + 14; y++)
                {
                    var cell = new Voxels.Vector3d(x, y + 0.5, z);
                    if (y <= floor) env.VoxelPlace(cell, stone, tint, refresh: false);
                    else env.VoxelDestroy(cell, refresh: false);
                }
            }
        // One relight and remesh for the whole yard, by the last edit.
        env.VoxelPlace(new Voxels.Vector3d(Math.Floor(feet.x) + 0.5, floor + 0.5, Math.Floor(feet.z) + 0.5), stone);
        Physics.SyncTransforms();
    }

    /// <summary>
    /// Touches nothing: waits for the spawner's first townspeople, then watches a minute of game
    /// time for hits on the player, townspeople turning on it, and the fights around it.
    /// </summary>
    private static IEnumerator Idle(EntityManager reg, Transform player)
    {
        var body = PlayerObject.instance;
        var controller = ThirdPersonController.instance;
        int hits = 0, damage = 0, shots = 0;
        var senders = new HashSet<string>();
        if (body != null) body.OnPlayerGetDamage += (ref int d, int _) => { hits++; damage += d; };
        var receiver = controller?.damageReceiver;
        if (receiver != null)
        {
            var own = receiver.ActionReceiverDamage;
            receiver.ActionReceiverDamage = info =>
            {
                var sender = info.objectSender;
                var npc = sender != null ? sender.GetComponentInParent<NPCController>() : null;
                string who = sender == null ? "none" : npc == null ? sender.name
                    : $"{sender.name} (target {(npc.attackTarget != null ? npc.attackTarget.name : "none")}, fighting {npc.isInCombat}, hostile {npc.isHostile})";
                senders.Add(sender != null ? sender.name : "none");
                shots++;
                Log.Info($"[CreatureStage] shot at the player: {info.damage} from {who}");
                own?.Invoke(info);
            };
        }
        for (float waited = 0f; waited < StageTimeout && reg.activeNPCs.Count == 0; waited += Time.deltaTime)
            yield return null;
        int most = 0, armed = 0, fights = 0, turned = 0;
        float watched = 0f;
        // A death ends the watch at once: the death popup leads home, which would end the stage unheard.
        for (; watched < IdleSeconds && (controller == null || controller.is_alive); watched += Time.deltaTime)
        {
            int inCombat = 0, holding = 0;
            foreach (var npc in reg.activeNPCs)
            {
                if (npc == null || npc.isDead) continue;
                if (npc.currentEquip != null) holding++;
                if (npc.isInCombat) inCombat++;
                if (npc.attackTarget == player || (npc.isHostile && !npc.isInCombat)) turned++;
            }
            most = Math.Max(most, reg.activeNPCs.Count);
            armed = Math.Max(armed, holding);
            fights = Math.Max(fights, inCombat);
            yield return null;
        }
        bool alive = controller == null || controller.is_alive;
        var map = PlayerData.player_data?.current_map_type;
        Log.Info($"[CreatureStage] city-idle: map {map}, auto battle {reg.autoBattle}, townspeople {most} armed {armed} fighting {fights}, "
            + $"turned on the player {turned}, shots at the player {shots} from [{string.Join(",", senders)}], hits {hits} damage {damage}, alive {alive}, watched {watched:0} s");
    }

    /// <summary>Keeps a pet on its spot (it would wander off while the player reaches for it).</summary>
    private static void HoldStill(PetCtr pet, Vector3 spot)
    {
        var body = pet.GetComponent<Rigidbody>();
        if (Vector3.Distance(pet.transform.position, spot) > 0.3f) pet.transform.position = spot;
        if (body != null && !body.isKinematic) body.velocity = Vector3.Zero;
    }

    private static T? Place<T>(CreatureContent content, string name, Transform player, Vector3 offset, Action<T>? setup = null) where T : Behaviour
    {
        if (!content.paths.TryGetValue(name, out var path) || !Templates.TryLoad(path, out var template)) return null;
        var env = Voxels.VoxelEnvironment.instance;
        var at = player.position + offset;
        if (env != null) at.Y = env.GetTerrainHeight(env.ToVoxelSpace(at)) + 0.2f;
        var reg = EntityManager.Get;
        var go = Instantiate(template, at, Quat.LookRotation(-Vector3.Normalize(offset), Vector3.UnitY), reg != null ? reg.transform : null);
        var c = go.GetComponent<T>();
        if (c != null) setup?.Invoke(c);
        return c;
    }
}
