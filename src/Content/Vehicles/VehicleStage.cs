using System.Collections;
using Engine;
using Vesk.Character;
using Vesk.Content.Core;
using Vesk.Content.World.GameScene;
using Vesk.Controller.CameraHelper;
using Vesk.Data;
using Vesk.Item;
using Vesk.UI;
using Vesk.UI.Drive;
using Voxels;

namespace Vesk.Content.Vehicles;

/// <summary>
/// The vehicles' smoke run in the test build: with VESK_VEHICLE_STAGE set, the game scene levels a
/// yard around the player and plays it through as a player would press the buttons: the car over a
/// one-block step, braked and left; the helicopter up and down; the tank's gun fired; the bike
/// leaning into a turn; the hook to a wall and the parked bike pulled in; a hat and the other
/// gender put on. It logs one "[VehicleStage]" line, saves frames to VESK_VEHICLE_STAGE_SHOT
/// ("-drive", "-rope", "-costume" before ".png") and quits (in a list of stages, "vehicles": frames
/// in the list's folder, then the next stage).
/// </summary>
public sealed class VehicleStage : Behaviour
{
    public const string StageVariable = "VESK_VEHICLE_STAGE";
    public const string ShotVariable = "VESK_VEHICLE_STAGE_SHOT";
    public const string StagePart = "vehicles.stage";

    public string? shot;

    private VoxelEnvironment _env = null!;
    private ThirdPersonController _player = null!;
    private Vector3d _origin;
    private float _floor;

    /// <summary>Adds the stage's part to the game scene when the test build asks for it.</summary>
    public static void RegisterIfAsked()
    {
        if (TestStages.Lists(TestStages.Vehicles))
        {
            // Built with the game scene whose turn it is in the list.
            GameSceneParts.Add(StagePart, GameSceneParts.Order.Late, _ =>
            {
                if (!TestStages.Wants(TestStages.Vehicles)) return;
                FirstLaunchScreens.Ensure();
                new GameObject("VehicleStage").AddComponent<VehicleStage>().shot = TestStages.Frame(TestStages.Vehicles);
            });
            return;
        }
        if (TestStages.Listed || string.IsNullOrEmpty(Environment.GetEnvironmentVariable(StageVariable)) || !SingletonSceneBuilder.TestBuild) return;
        GameSceneParts.Add(StagePart, GameSceneParts.Order.Late, _ =>
        {
            FirstLaunchScreens.Ensure();
            new GameObject("VehicleStage").AddComponent<VehicleStage>().shot = Environment.GetEnvironmentVariable(ShotVariable);
        });
    }

    protected override void Start() => StartRoutine(Guarded(Play()));

    /// <summary>
    /// Runs the play-through and quits with its line when it throws (a vehicle gone on a slow
    /// machine), so the smoke run fails at once and says why instead of waiting for its timeout.
    /// </summary>
    private static IEnumerator Guarded(IEnumerator play)
    {
        while (true)
        {
            object? step;
            try
            {
                if (!play.MoveNext()) yield break;
                step = play.Current;
            }
            catch (Exception e)
            {
                Log.Info("[VehicleStage] the run stopped: " + e.GetType().Name + " " + e.Message + " " + e.StackTrace?.Split('\n')[0].Trim());
                TestStages.Done();
                yield break;
            }
            yield return step;
        }
    }

    private IEnumerator Play()
    {
        for (float waited = 0f; ThirdPersonController.instance is not { is_alive: true, isGrounded: true } || CameraController.api == null
               || PopupView.api == null || VoxelEnvironment.instance is not { initialized: true }; waited += Time.unscaledDeltaTime)
        {
            if (waited > 120f)
            {
                Log.Info("[VehicleStage] the game scene never got ready");
                TestStages.Done();
                yield break;
            }
            yield return null;
        }
        yield return FirstLaunchScreens.UntilClear();
        yield return WaitSeconds.For(1f);
        _env = VoxelEnvironment.instance!;
        _player = ThirdPersonController.instance!;
        // By day, with no monsters about and nobody set on the player: the run is the vehicles' alone.
        TimeSystem_Test.SetDayOrNight(true);
        // Nobody about: a builder's house went up in the car's lane and a fight's blast holed the yard.
        StageCreatures.Clear();
        var feet = _env.ToVoxelSpace(_player.transform.position);
        yield return StageGround.Settle(_env, new Vector3d(feet.x, feet.y, feet.z + 7), 44);
        Yard();
        yield return WaitSeconds.For(1f);
        // The floor's colliders come with its new meshes; on a slow machine that is frames later, and a
        // vehicle set down before them falls through the world. Wait until every spot stands on stone.
        var spots = new[] { (-6.5f, 2.5f), (3.5f, 2.5f), (9.5f, 24.5f), (4.5f, 13.5f), (0.5f, 0.5f) };
        for (float waited = 0f; waited < 30f && !spots.All(p => FloorAt(p.Item1, p.Item2)); waited += Time.deltaTime)
            yield return null;

        // The tank fires at the far wall, away from the others; the bike rides off the yard's near end.
        var car = Spawn(VehicleIds.Car, -6.5f, 2.5f);
        var bike = Spawn(VehicleIds.Motorbike, 3.5f, 2.5f, 180f);
        var tank = Spawn(VehicleIds.Tank, 9.5f, 24.5f);
        var heli = Spawn(VehicleIds.Helicopter, 4.5f, 13.5f);
        yield return WaitSeconds.For(1f);

        // The car: over the step, braked, left.
        _player.OnDriveVehicle(car);
        yield return WaitSeconds.For(0.5f);
        var popup = PopupView.api!.popupDriveMode!;
        Hold(popup, b => b.accelerate, true);
        // Driven until it stands on the step (it lies about 10 m ahead; 4.5 s of game time do on an idle
        // machine), capped at 15 s: a loaded machine's long frames steer and climb in coarser steps.
        bool climbed = false;
        bool pedalLost = false;
        int runUps = 0;
        float stuck = 0f;
        for (float t = 0f; !climbed && t < 25f; t += Time.deltaTime)
        {
            yield return null;
            // Stopped against the step's face (reached too slowly to climb it): back up and take a run at it,
            // as a driver would; at most twice.
            stuck = car != null && car.VehicleBehaviour != null && MathF.Abs(car.VehicleBehaviour.CurrentSpeed) < 0.3f ? stuck + Time.deltaTime : 0f;
            if (t > 3f && stuck > 1f && runUps < 2)
            {
                runUps++;
                stuck = 0f;
                Hold(popup, b => b.accelerate, false);
                Hold(popup, b => b.reverse, true);
                for (float r = 0f; r < 1.5f; r += Time.deltaTime) yield return null;
                Hold(popup, b => b.reverse, false);
                Hold(popup, b => b.accelerate, true);
            }
            // The pedal stays down, as a player's finger does: a screen that came and went over the
            // drive (a promotion and its close) let the buttons go, and the car stopped short of the step.
            if (popup.actionDriveButtons.Any(b => b != null && b.accelerate && !b.doAction)) { pedalLost = true; Hold(popup, b => b.accelerate, true); }
            if (car == null || car.VehicleBehaviour == null)
                throw new InvalidOperationException("the car went away while driven (durability " + (car != null ? car.durability : 0f) + ")");
            climbed = t >= 1f && car.transform.position.Y > _floor + 0.8f;
            WatchFall(car, t);
        }
        if (!climbed)
        {
            var at = _env.ToVoxelSpace(car.transform.position);
            Log.Info($"[VehicleStage] car: not on the step after 25 s and {runUps} run-ups, at {at.x - _origin.x:0.0}, {at.y - _floor:0.00}, {at.z - _origin.z:0.0} from the yard's origin, speed {car.VehicleBehaviour!.CurrentSpeed:0.0}, "
                + $"pedal let go meanwhile {pedalLost}, driving {_player.is_drive}, popup shown {popup.isActiveAndEnabled}, time scale {Time.timeScale}, "
                + $"engine {car.VehicleBehaviour.EngineRunning}, on ground {car.VehicleBehaviour.OnGround}, held for terrain {car.isHoldingForTerrain}, "
                + $"kinematic {car.VehicleBehaviour.rb?.isKinematic}, constraints {car.VehicleBehaviour.rb?.constraints}, blocks ahead {BlocksAhead(car)}");
        }
        Capture("drive");
        Hold(popup, b => b.accelerate, false);
        Hold(popup, b => b.brake, true);
        // Each leg waits for what it checks, capped in game time: on a loaded machine the physics
        // steps a frame allows fall behind the frame's game time, and fixed seconds left legs short.
        yield return Until(() => car.VehicleBehaviour!.CurrentSpeed < 0.5f, 1f, 8f);
        bool braked = car.VehicleBehaviour!.CurrentSpeed < 0.5f;
        Hold(popup, b => b.brake, false);
        popup.OnGetOutVehicle();
        yield return WaitSeconds.For(0.6f);
        bool carOut = !_player.is_drive && !car.isDriving;

        // The helicopter: up, then down.
        yield return Drive(heli);
        var y0 = heli.transform.position.Y;
        Hold(popup, b => b.raise, true);
        yield return Until(() => heli.transform.position.Y > y0 + 8f, 2.5f, 10f);
        Hold(popup, b => b.raise, false);
        var y1 = heli.transform.position.Y;
        if (y1 - y0 < 1f)
            Log.Info($"[VehicleStage] helicopter: rose {y1 - y0:0.00} m; driving {_player.is_drive} {(_player.vehicleDrive != null ? _player.vehicleDrive.name : "nothing")}, "
                + $"its own {heli.isDriving}, held for terrain {heli.isHoldingForTerrain}, constraints {heli.VehicleBehaviour?.rb?.constraints}");
        Hold(popup, b => b.lower, true);
        yield return Until(() => heli.transform.position.Y < y1 - 2f, 1f, 6f);
        Hold(popup, b => b.lower, false);
        bool descended = heli.transform.position.Y < y1 - 2f;
        popup.OnGetOutVehicle();
        yield return WaitSeconds.For(1f);

        // The tank: its gun through the vehicle-attack pad's calls.
        yield return Drive(tank);
        int shots = 0;
        var gun = tank.mainGun!;
        var afterShot = gun.OnShooting;
        gun.OnShooting = () => { afterShot?.Invoke(); shots++; };
        _player.OnVehicleAttack();
        yield return Until(() => shots > 0, 3f, 8f);
        _player.OnVehicleStopAttack();
        popup.OnGetOutVehicle();
        yield return WaitSeconds.For(0.6f);

        // The bike: accelerate and steer right; it leans into the turn.
        yield return Drive(bike);
        Hold(popup, b => b.accelerate, true);
        Hold(popup, b => b.steerRight, true);
        float lean = 0f;
        for (float t = 0f; t < 10f && (t < 2.5f || lean <= 5f); t += Time.deltaTime)
        {
            if (bike != null) lean = MathF.Max(lean, bike.VehicleBehaviour!.CurrentLean);
            yield return null;
        }
        if (lean <= 5f && bike != null)
            Log.Info($"[VehicleStage] bike: lean {lean:0.0} after 10 s; driving {_player.is_drive} {(_player.vehicleDrive != null ? _player.vehicleDrive.name : "nothing")}, "
                + $"speed {bike.VehicleBehaviour!.CurrentSpeed:0.0}, held for terrain {bike.isHoldingForTerrain}, constraints {bike.VehicleBehaviour?.rb?.constraints}");
        Hold(popup, b => b.accelerate, false);
        Hold(popup, b => b.steerRight, false);
        popup.OnGetOutVehicle();
        yield return WaitSeconds.For(1f);
        // Back to the yard on foot, wherever the bike's exit put the player (the hook waits in water).
        _player.transform.position = _env.ToSceneSpace(new Vector3d(_origin.x + 0.5, _floor + 0.05, _origin.z + 0.5));
        Physics.SyncTransforms();
        yield return WaitSeconds.For(1f);

        // Costumes: a hat, then the other gender.
        var record = PlayerData.player_data!;
        var fashion = _player.fashion!;
        record.UpdateCharacterFashionEquip("hat_cap", Fashion_type.Hat);
        yield return null;
        bool hat = fashion.dictAttach.TryGetValue(Fashion_slot.Hat, out var slot) && slot.IsShown
                   && !fashion.dictAttach[Fashion_slot.Hair].IsShown;
        record.UpdateUserGender(false);
        record.RaiseUserChange();
        yield return WaitSeconds.For(1f);
        bool female = fashion.currentModel != null && fashion.currentModel.name.StartsWith("Female", StringComparison.Ordinal)
                      && fashion.dictAttach[Fashion_slot.Hat].IsShown;
        Capture("costume");
        yield return WaitSeconds.For(0.5f);

        // The hook: to the wall at the yard's end, then the parked bike pulled in.
        var rope = _player.ropeAction!;
        var hand = _player.equipment!.GetTransformAttach(Attach_slot.Hand_R)!;
        var start = _player.transform.position;
        var wallPoint = _env.ToSceneSpace(new Vector3d(_origin.x + 0.5, _floor + 2.5, _origin.z + 33.0));
        rope.GrapplingAndSwingHandler(Shot(wallPoint, null), hand);
        yield return WaitSeconds.For(1.2f);
        Capture("rope");
        yield return Until(() => Vector3.Distance(_player.transform.position, start) > 15f && !rope.InAction, 3f, 10f);
        bool travelled = Vector3.Distance(_player.transform.position, start) > 15f && !rope.InAction;
        if (!travelled)
            Log.Info($"[VehicleStage] hook: moved {Vector3.Distance(_player.transform.position, start):0.0} from {start} in action {rope.InAction} alive {_player.is_alive} water {_player.isInWater}");
        yield return WaitSeconds.For(1.5f);
        bool pulled = false;
        if (bike != null)
        {
            rope.PullTargetHandler(Shot(bike.transform.position, bike.transform), hand, bike.transform);
            yield return Until(() => bike == null || Vector3.Distance(bike.transform.position, _player.transform.position) < 3.5f, 4f, 10f);
            pulled = bike != null && Vector3.Distance(bike.transform.position, _player.transform.position) < 3.5f;
            if (!pulled && bike != null)
                Log.Info($"[VehicleStage] hook: the bike is {Vector3.Distance(bike.transform.position, _player.transform.position):0.0} m away after the pull, "
                    + $"held for terrain {bike.isHoldingForTerrain}, constraints {bike.VehicleBehaviour?.rb?.constraints}, rope in action {rope.InAction}");
        }

        Log.Info($"[VehicleStage] car climbed {climbed} braked {braked} out {carOut}; helicopter rose {y1 - y0:0} descended {descended}; "
                 + $"tank shots {shots}; bike lean {(lean > 5f ? "yes" : "no")}; hook travelled {travelled} pulled {pulled}; costume hat {hat} female {female}");
        // After the summary, which the smoke test reads first.
        var hit = string.Join(", ", _spawned.Where(v => v != null && v.durability < Durable).Select(v => $"{v.name} {Durable - v.durability:0}"));
        if (hit.Length > 0) Log.Info("[VehicleStage] damage taken: " + hit);
        yield return null;
        TestStages.Done();
    }

    /// <summary>A level yard of stone around the player, open to the sky, a one-block step across the car's lane and a wall at the end.</summary>
    private void Yard()
    {
        var feet = _env.ToVoxelSpace(_player.transform.position);
        _origin = new Vector3d(Math.Floor(feet.x), 0, Math.Floor(feet.z));
        _floor = (float)Math.Floor(feet.y + 0.01);
        var stone = _env.GetVoxelDefinition("Stone") ?? _env.voxelDefinitions.First(d => d.isSolid);
        int fy = (int)_floor - 1;
        // Room behind the start too: the bike rides off towards the near end, turning.
        for (int x = -20; x <= 12; x++)
            for (int z = -20; z <= 34; z++)
                for (int y = fy; y <= fy + 14; y++)
                {
                    var at = new Vector3d(_origin.x + x + 0.5, y + 0.5, _origin.z + z + 0.5);
                    bool wall = z == 34 && y <= fy + 6;
                    bool step = y == fy + 1 && x <= -2 && z >= 12 && z < 34;
                    if (y == fy || wall || step) _env.VoxelPlace(at, stone, new Color32(255, 255, 255, 255), refresh: false);
                    else _env.VoxelDestroy(at, refresh: false);
                }
        _env.VoxelPlace(new Vector3d(_origin.x + 0.5, fy + 0.5, _origin.z + 0.5), stone);
        _player.transform.position = _env.ToSceneSpace(new Vector3d(_origin.x + 0.5, _floor + 0.05, _origin.z + 0.5));
        Physics.SyncTransforms();
    }

    /// <summary>True when a ray down onto the yard at this spot meets the floor's top.</summary>
    /// <summary>
    /// Back on foot at the yard's origin, then into the vehicle, waiting until the player drives it:
    /// where the last exit left the player (beside water, on a slope) must not end the next drive.
    /// </summary>
    private IEnumerator Drive(VehicleCtr vehicle)
    {
        yield return Until(() => !_player.is_drive, 0f, 5f);
        _player.transform.position = _env.ToSceneSpace(new Vector3d(_origin.x + 0.5, _floor + 0.05, _origin.z + 0.5));
        Physics.SyncTransforms();
        yield return Until(() => _player.isGrounded && !_player.isInWater, 0.3f, 5f);
        _player.OnDriveVehicle(vehicle);
        yield return Until(() => _player.is_drive && ReferenceEquals(_player.vehicleDrive, vehicle), 0.5f, 5f);
        if (!_player.is_drive)
            Log.Info($"[VehicleStage] {vehicle.name}: not driven 5 s after getting in; in water {_player.isInWater}, vehicle body {vehicle.VehicleBehaviour != null}");
    }

    /// <summary>Solid cells above the yard's floor in the 3 x 4 cells in front of the car (what could stop it).</summary>
    private int BlocksAhead(VehicleCtr car)
    {
        int n = 0;
        var at = _env.ToVoxelSpace(car.transform.position);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = 1; dz <= 4; dz++)
                for (int dy = 0; dy <= 2; dy++)
                    if (_env.GetVoxel(new Vector3d(at.x + dx, _floor + dy + 0.5, at.z + dz), false).hasContent) n++;
        return n;
    }

    private bool _fallSeen;
    private Vector3 _lastCarPos;

    /// <summary>The first frame the car is below the yard's floor is logged with where it was the frame before.</summary>
    private void WatchFall(VehicleCtr car, float t)
    {
        var body = car.VehicleBehaviour!.rb!;
        var at = _env.ToVoxelSpace(body.position);
        if (!_fallSeen && at.y < _floor - 0.3)
        {
            _fallSeen = true;
            var before = _env.ToVoxelSpace(_lastCarPos);
            var under = _env.GetVoxel(new Vector3d(at.x, _floor - 0.5, at.z), false);
            Log.Info($"[VehicleStage] car: below the floor at {t:0.00} s (frame {Time.deltaTime:0.000} s, {EngineLoop.LastFixedSteps} steps): "
                + $"at {at.x - _origin.x:0.00}, {at.y - _floor:0.00}, {at.z - _origin.z:0.00}, a frame before {before.x - _origin.x:0.00}, {before.y - _floor:0.00}, {before.z - _origin.z:0.00}, "
                + $"velocity {body.velocity}, turned {Quat.ToEuler(body.rotation)}, floor cell under it {under.hasContent}, held for terrain {car.isHoldingForTerrain}");
        }
        _lastCarPos = body.position;
    }

    /// <summary>Waits at least <paramref name="least"/> seconds of game time, then until the condition holds or <paramref name="most"/> have gone.</summary>
    private static IEnumerator Until(Func<bool> condition, float least, float most)
    {
        for (float t = 0f; t < most && (t < least || !condition()); t += Time.deltaTime) yield return null;
    }

    private bool FloorAt(float x, float z)
    {
        var top = _env.ToSceneSpace(new Vector3d(_origin.x + x, _floor + 3.0, _origin.z + z));
        int voxel = LayerMask.GetMask(Vesk.Utils.LayerItem.LAYER_VOXEL);
        return Physics.Raycast(top, -Vector3.UnitY, out var hit, 6f, voxel, QueryTriggerInteraction.Ignore)
               && MathF.Abs(hit.point.Y - _env.ToSceneSpace(new Vector3d(0, _floor, 0)).Y) < 0.3f;
    }

    private const float Durable = 1_000_000f;
    private readonly List<VehicleCtr> _spawned = new();

    private VehicleCtr Spawn(string id, float x, float z, float yaw = 0f)
    {
        var at = _env.ToSceneSpace(new Vector3d(_origin.x + x, _floor + 0.05, _origin.z + z));
        var go = Templates.Load(VehicleTemplates.PathOf(id))!.Instantiate(at, Quat.Euler(0f, yaw, 0f));
        var v = go.GetComponent<VehicleCtr>()!;
        v.Init();
        // The stage drives the vehicles, it does not wreck them: a stray blast (the tank's own shells,
        // a passer-by's bomb) crashed the bike or the helicopter before its leg, and the leg drove nothing.
        v.durability = v.max_durability = Durable;
        v.Drop();
        ItemManager.Instance?.AddItem(v);
        _spawned.Add(v);
        return v;
    }

    private GrapplingData Shot(Vector3 point, Transform? target)
    {
        var d = point - _player.transform.position;
        return new GrapplingData
        {
            hasLedge = true,
            hookPosition = point,
            directionToHook = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero,
            distance = d.Length(),
            target = target,
            pullTarget = target != null,
        };
    }

    private static void Hold(UIDriveControl popup, Func<Vesk.UI.Drive.Button.ActionDriveButton, bool> which, bool held)
    {
        foreach (var b in popup.actionDriveButtons)
            if (b != null && which(b)) b.SetPointer(held);
    }

    private void Capture(string name)
    {
        if (string.IsNullOrEmpty(shot)) return;
        ScreenCapture.CaptureScreenshot(shot.EndsWith(".png", StringComparison.Ordinal) ? shot[..^4] + "-" + name + ".png" : shot + "-" + name + ".png");
    }
}
