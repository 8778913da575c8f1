using System.Collections;
using Engine;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.PreviewModel;
using Vesk.UI;
using Voxels;

namespace Vesk.App.Showcase;

/// <summary>
/// "player-script": the real game from its boot, played by a script through the input feed once
/// the first world opens. Each leg (walk, run, jump, climb, fly, swim, crouch, torch, place, break,
/// throw, orbit, zoom, view switch, a model whole and with hints, death and respawn) logs
/// "[script] name: ok" or "[script] name: FAILED (why)"; the last frame shows the character
/// beside a placed block.
/// </summary>
public sealed class PlayerScriptShowcase : IShowcase
{
    public string SceneName => "player-script";

    public void Build(Scene scene)
    {
        var driver = new GameObject("PlayerScript").AddComponent<PlayerScript>();
        EngineObject.DontDestroyOnLoad(driver.gameObject);
        Vesk.Content.Core.FirstLaunchScreens.Ensure();
        // The real boot: loading bar, then the first world (the test build hurries the bar).
        MainThread.Post(() => SceneManager.LoadScene(Program.BootScene));
    }
}

internal sealed class PlayerScript : Behaviour
{
    private int _ok, _failed;
    private ThirdPersonController P => ThirdPersonController.instance!;
    private VoxelEnvironment Env => VoxelEnvironment.instance!;

    protected override void Start() => StartRoutine(Play());

    private void Leg(string name, bool ok, string why = "")
    {
        if (ok) _ok++; else _failed++;
        Log.Info("[script] " + name + (ok ? ": ok" : ": FAILED (" + why + ")"));
    }

    private static IEnumerator Wait(float seconds) { yield return new WaitSeconds(seconds); }

    private static void Release() => ScriptedInput.ReleaseAll();

    private IEnumerator Hold(float seconds, params KeyCode[] held)
    {
        foreach (var k in held) ScriptedInput.KeyDown(k);
        yield return new WaitSeconds(seconds);
        foreach (var k in held) ScriptedInput.KeyUp(k);
        yield return null;
        yield return null;
    }

    private IEnumerator Tap(KeyCode key) => Hold(0.05f, key);

    /// <summary>Waits (up to 5 s of game time) until the character stands on dry ground and has stopped falling.</summary>
    private IEnumerator Landed()
    {
        for (float t = 0f; t < 5f && (!P.isGrounded || P.isInWater || (P.rb != null && MathF.Abs(P.rb.velocity.Y) > 0.05f)); t += Time.deltaTime)
            yield return null;
    }

    /// <summary>
    /// Waits (up to 3 s of game time) until the crosshair has rested on one block for three frames,
    /// as a player aims before a click: after a landing the camera still follows the body, and a
    /// target read while it moves is not the block the click then lands on.
    /// </summary>
    private IEnumerator Settled()
    {
        int still = 0;
        var last = P.crosshairHitInfo.voxelCenter;
        for (float t = 0f; t < 3f && still < 3; t += Time.deltaTime)
        {
            yield return null;
            var now = P.crosshairHitInfo;
            still = now.hasVoxel && now.voxelCenter.Equals(last) ? still + 1 : 0;
            last = now.voxelCenter;
        }
    }

    private float _topSpeed;

    /// <summary>Holds keys for a while of game time, keeping the body's top flat speed in <see cref="_topSpeed"/>.</summary>
    private IEnumerator HoldWatchingSpeed(float seconds, params KeyCode[] held)
    {
        _topSpeed = 0f;
        foreach (var k in held) ScriptedInput.KeyDown(k);
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            yield return null;
            if (P.rb != null) _topSpeed = MathF.Max(_topSpeed, Flat(P.rb.velocity));
        }
        foreach (var k in held) ScriptedInput.KeyUp(k);
        yield return null;
        yield return null;
    }

    private IEnumerator Click(Vector2 at, int button = 0, float hold = 0.05f)
    {
        ScriptedInput.PointAt(at);
        yield return Press(button, hold);
    }

    /// <summary>A click on a thing that may move while it lasts: the pointer stays on its current screen position.</summary>
    private IEnumerator Click(Func<Vector2?> on, int button = 0, float hold = 0.05f)
    {
        ScriptedInput.PointAt(on);
        yield return Press(button, hold);
        ScriptedInput.PointAt(ScriptedInput.Pointer ?? new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
    }

    private static IEnumerator Press(int button, float hold)
    {
        yield return null;
        ScriptedInput.ButtonDown(button);
        yield return new WaitSeconds(hold);
        ScriptedInput.ButtonUp(button);
        yield return null;
        yield return null;
    }

    private Vector3 Pos => P.transform.position;

    private IEnumerator Play()
    {
        // The first world: the player stands on the ground and the HUD is up.
        float waited = 0f;
        while ((ThirdPersonController.instance == null || !ThirdPersonController.instance.enabled || !ThirdPersonController.instance.isGrounded
                || VoxelEnvironment.instance == null) && waited < 90f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        if (ThirdPersonController.instance == null || !P.enabled)
        {
            Leg("start", false, "no player in the world");
            yield break;
        }
        yield return Vesk.Content.Core.FirstLaunchScreens.UntilClear();
        // Short frames of game time on a busy machine too, so a click stays a tap (taps are timed in game time).
        Time.maximumDeltaTime = 0.1f;
        // The legs are about the player, not the night: daylight, and no creature ends the run early.
        Vesk.TimeSystem_Test.SetDayOrNight(true);
        PlayerObject.instance!.imortalStatus = true;
        // The legs are the player's alone.
        Vesk.Content.Core.StageCreatures.Clear();
        // The City's buildings around are in before the script levels its ground.
        yield return Vesk.Content.Core.StageGround.Settle(Env, Env.ToVoxelSpace(Pos), 40);
        yield return Wait(1.5f);
        Leg("start", P.isGrounded, "not on the ground: " + State());
        var ground = FlattenAround();
        FaceNorth();
        yield return Wait(0.5f);

        // Walking first: a world may start with always-run on (a tutorial's run step, say); Caps Lock turns it off.
        if (P.alwaysRun) yield return Tap(KeyCode.CapsLock);
        // Distances and top speeds in game time: the top speed does not depend on how long the frames are.
        // Two seconds a leg: the walk takes most of a second to reach its speed.
        var before = Pos;
        yield return HoldWatchingSpeed(2f, KeyCode.W);
        float walked = Flat(Pos - before), walkSpeed = _topSpeed;
        Leg("walk", walked > 0.8f && walkSpeed > 1.5f && walkSpeed < 5f, $"walked {walked:0.00} m, top speed {walkSpeed:0.00} m/s");

        before = Pos;
        ScriptedInput.KeyDown(KeyCode.LeftShift);
        yield return HoldWatchingSpeed(2f, KeyCode.W);
        ScriptedInput.KeyUp(KeyCode.LeftShift);
        float ran = Flat(Pos - before);
        Leg("run", _topSpeed > walkSpeed * 1.6f && ran > walked, $"ran {ran:0.00} m at {_topSpeed:0.00} m/s after walking at {walkSpeed:0.00} m/s");

        yield return Wait(0.5f);
        FlattenAround();
        yield return Wait(0.3f);
        // The levelled ground is remeshed within the frame budget: press once the player has stood on it
        // for a moment, as a player standing still does (capped in game time).
        for (float t = 0f, stood = 0f; stood < 0.3f && t < 5f; t += Time.deltaTime)
        {
            yield return null;
            // A jump leaves only from the animator's "Grounded" state: a landing still blending in drops the press.
            stood = P.isGrounded && InGroundedState() && (P.rb == null || MathF.Abs(P.rb.velocity.Y) < 0.05f) ? stood + Time.deltaTime : 0f;
        }
        string atPress = $"animator grounded {InGroundedState()}, popup {PopupView.AnyPopupShowBlockTouchScreen()}";
        // A short press, then the flight watched in game time (frames can be long on a busy machine).
        float y0 = Pos.Y, peak = y0;
        ScriptedInput.KeyDown(KeyCode.Space);
        for (float t = 0f; t < 0.1f; t += Time.deltaTime) { yield return null; peak = MathF.Max(peak, Pos.Y); }
        ScriptedInput.KeyUp(KeyCode.Space);
        for (float t = 0f; t < 2f; t += Time.deltaTime) { yield return null; peak = MathF.Max(peak, Pos.Y); }
        Leg("jump", peak - y0 > 0.8f && MathF.Abs(Pos.Y - y0) < 0.2f && P.isGrounded, $"peak {peak - y0:0.00} m, back at {Pos.Y - y0:0.00}, at the press {atPress}, {State()}");

        ground = FlattenAround();
        FaceNorth();
        // A step across the way, a block high.
        for (int x = -2; x <= 2; x++)
            for (int z = 0; z <= 3; z++)
                Place(Ahead(2f) + new Vector3(x, 0f, z), ground + 0.5);
        y0 = Pos.Y;
        var foot = Pos;
        yield return Hold(2.2f, KeyCode.W);
        Leg("climb", Pos.Y - y0 > 0.9f, $"rose {Pos.Y - y0:0.00} m, walked {Flat(Pos - foot):0.00} m, {State()}");
        ground = FlattenAround();
        yield return Wait(0.5f);

        yield return Tap(KeyCode.G);
        bool flying = P.isFlying;
        y0 = Pos.Y;
        yield return Hold(1f, KeyCode.Space);
        float rose = Pos.Y - y0;
        yield return Tap(KeyCode.G);
        yield return Wait(2f);
        Leg("fly", flying && rose > 3f && !P.isFlying && P.isGrounded, $"flying {flying}, rose {rose:0.00} m");

        ground = FlattenAround();
        FaceNorth();
        MakePool(Ahead(1.5f), ground);
        yield return Wait(0.3f);
        yield return Hold(1.8f, KeyCode.W);
        bool swam = P.isInWater;
        y0 = Pos.Y;
        yield return Hold(0.6f, KeyCode.Space);
        Leg("swim", swam && Pos.Y > y0, $"in water {swam}, rose {Pos.Y - y0:0.00} m");
        // Out of the pool onto dry ground a few metres aside.
        // The spot is levelled at the pool's ground before the character is set on it: levelled after a drop,
        // mid-fall on long frames, the patch stood in the air and the aim ran past its edge.
        var aside = Env.ToVoxelSpace(new Vector3(Pos.X + 14f, Pos.Y, Pos.Z));
        var dry = Env.ToSceneSpace(new Vector3d(aside.x, ground + 0.02, aside.z));
        ground = FlattenAt(dry);
        P.transform.position = dry;
        yield return Landed();

        yield return Tap(KeyCode.C);
        bool crouched = P.isCrouched && P.capsule!.height < 1f;
        yield return Tap(KeyCode.C);
        Leg("crouch", crouched && !P.isCrouched, $"crouched {crouched}, {State()}");

        var torch = P.GetComponentInChildren<Light>(true)!;
        yield return Tap(KeyCode.L);
        bool lit = torch.enabled;
        yield return Tap(KeyCode.L);
        Leg("torch", lit && !torch.enabled, $"lit {lit}");

        // Blocks: the first hotbar slot, a tap on the ground ahead, a hold on the block, a throw.
        yield return Tap(KeyCode.Alpha1);
        var block = InventoryView.api?.GetItemSelected();
        var look = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
        ScriptedInput.PointAt(look);
        yield return Wait(0.3f);
        yield return Settled();
        var hit = P.crosshairHitInfo;
        var target = hit.voxelCenter + new Vector3d(hit.normal.X, hit.normal.Y, hit.normal.Z);
        float before1 = block != null ? P.player.GetItemQuantity(block) : 0f;
        yield return Click(look);
        yield return Wait(0.3f);
        bool placed = block != null && Env.GetVoxel(target, false).hasContent;
        float after1 = block != null ? P.player.GetItemQuantity(block) : 0f;
        Leg("place", placed && after1 == before1 - 1, $"block {block?.name}, hit {hit.hasVoxel}, target filled {placed}, held {before1} then {after1}");
        yield return Wait(0.4f);

        ScriptedInput.PointAt(look);
        yield return Wait(0.2f);
        yield return Settled();
        var aimed = P.crosshairHitInfo;
        yield return Click(look, 0, 3f);
        bool broken = aimed.hasVoxel && !Env.GetVoxel(aimed.voxelCenter, false).hasContent;
        Leg("break", broken, $"aimed at {aimed.voxelDefinition?.name}");
        yield return Wait(0.3f);

        float before2 = block != null ? P.player.GetItemQuantity(block) : 0f;
        yield return Tap(KeyCode.Q);
        Leg("throw", block != null && P.player.GetItemQuantity(block) == before2 - 1, $"left {before2}");

        float yaw0 = P.cameraX;
        ScriptedInput.PointAt(new Vector2(600, 360));
        yield return null;
        ScriptedInput.ButtonDown(1);
        for (int i = 0; i < 20; i++)
        {
            ScriptedInput.PointAt(new Vector2(600 + 12 * (i + 1), 360));
            yield return null;
        }
        ScriptedInput.ButtonUp(1);
        yield return null;
        Leg("orbit", MathF.Abs(Mathx.DeltaAngle(yaw0, P.cameraX)) > 10f, $"turned {Mathx.DeltaAngle(yaw0, P.cameraX):0.0} degrees");

        float d0 = P.cameraDistance;
        ScriptedInput.PointAt(new Vector2(640, 360));
        for (int i = 0; i < 5; i++) { ScriptedInput.Scroll(1f); yield return null; }
        yield return Wait(0.5f);
        float zoomed = P.cameraDistance;
        for (int i = 0; i < 5; i++) { ScriptedInput.Scroll(-1f); yield return null; }
        yield return Wait(0.5f);
        Leg("zoom", MathF.Abs(zoomed - d0) > 1f, $"distance {d0:0.0} to {zoomed:0.0}");

        yield return Tap(KeyCode.V);
        bool first = CameraController.api?.controllerType == CameraControllerType.FirstPerson;
        yield return Wait(0.3f);
        yield return Tap(KeyCode.V);
        Leg("view", first && CameraController.api!.controllerType == CameraControllerType.ThirdPerson, $"first person {first}");

        FaceNorth();
        yield return PlaceModels();

        // Death and respawn: the death popup's respawn stands in for the player's choice.
        PlayerObject.instance!.imortalStatus = false;
        P.TakeDamage(new InforDamageRecieve(null, 1000, Pos, Vector3.Zero, 0f));
        yield return Wait(0.2f);
        bool dead = !P.is_alive;
        yield return Wait(3.2f);
        P.OnRespawnCharacter(true);
        yield return Wait(2.3f);
        Leg("die and respawn", dead && P.is_alive && PlayerObject.instance!.life == PlayerObject.instance.totalLife, $"dead {dead}, alive {P.is_alive}");

        // The closing frame: the character beside a block, seen from behind.
        yield return Landed();
        ground = FlattenAround();
        Place(Ahead(2f) + new Vector3(1.2f, 0f, 0f), ground + 0.5);
        Release();
        Log.Info($"[script] done: {_ok} ok, {_failed} failed");
        // The closing frame is kept where the test asks for it, then the run ends.
        yield return Wait(1f);
        var shot = Environment.GetEnvironmentVariable(ScreenshotVariable);
        if (!string.IsNullOrEmpty(shot))
        {
            ScreenCapture.CaptureScreenshot(shot);
            yield return null;
            yield return null;
            yield return null;
        }
        Application.Quit();
    }

    /// <summary>Where the closing frame is saved (a test's path), when set.</summary>
    public const string ScreenshotVariable = "VESK_SCRIPT_SCREENSHOT";

    private IEnumerator PlaceModels()
    {
        // A catalogue entry of the world's first ready-made model (the model screens pick one the same way).
        var content = Vesk.Content.World.WorldContent.Register();
        var definition = content.models.Values.OrderBy(m => m.bits.Length).FirstOrDefault(m => m.bits.Length >= 8);
        var model = definition == null ? null : new Vesk.Building.ModelBuildSO { name = "script_" + definition.name, modelDefinition = definition };
        if (model == null)
        {
            Leg("model whole", false, "the world has no models");
            yield break;
        }
        var ground = FlattenAround(12);
        int before = CountAround(12);
        P.ShowPreviewModel(model);
        P.SetModelBuildPreviewPosition(Env.ToVoxelSpace(Ahead(6f)) + new Vector3d(0, 0, 0));
        yield return null;
        bool built = P.BuildModel();
        yield return Wait(Math.Max(0.5f, model.modelDefinition!.buildDuration + 0.5f));
        Leg("model whole", built && CountAround(12) > before, $"built {built}, blocks {before} to {CountAround(12)}");

        var ground2 = FlattenAround(12);
        P.transform.position = new Vector3(P.transform.position.X + 30f, (float)ground2 + 3f, P.transform.position.Z);
        yield return Wait(0.3f);
        // Landed first: the patch is levelled at the feet, and a player still falling would level it in the air.
        for (float t = 0f; t < 5f && !P.isGrounded; t += Time.deltaTime) yield return null;
        FlattenAround(12);
        P.ShowPreviewModel(model);
        P.SetModelBuildPreviewPosition(Env.ToVoxelSpace(Ahead(6f)));
        yield return null;
        bool withHints = P.BuildModelNomal();
        var made = P.listModelGo?.LastOrDefault();
        int done0 = made?.numberBuildDone ?? -1;
        if (made != null && P.hint != null && P.hint.block != null)
        {
            var vd = P.hint.block.vd;
            if (vd != null)
            {
                var item = Env.AddItemDefinition(vd);
                if (item != null) P.player.AddInventoryItem(item, 5);
            }
            var cam = P.m_Camera!;
            for (float t = 0f; t < 2f && !P.hint.gameObject.activeInHierarchy; t += Time.deltaTime) yield return null;
            // A building tutorial may open over the hint first; the tap is for the hint.
            yield return Vesk.Content.Core.FirstLaunchScreens.UntilClear(0.5f);
            // The hint floats and the camera settles: the pointer stays on where the hint is drawn now,
            // and a tap that something else took is tapped again, as a player would.
            for (int tap = 0; tap < 3 && made.numberBuildDone <= done0; tap++)
            {
                yield return Click(() =>
                {
                    if (P.hint == null) return null;
                    var sp = cam.WorldToScreenPoint(P.hint.transform.position);
                    return sp.Z > 0f ? new Vector2(sp.X, sp.Y) : null;
                });
                for (float t = 0f; t < 1f && made.numberBuildDone <= done0; t += Time.deltaTime) yield return null;
            }
        }
        Leg("model with hints", withHints && made != null && made.numberBuildDone > done0, $"made {made != null}, built {done0} to {made?.numberBuildDone}");
        PopupView.HidePopupFinishBuilding();
        yield return Wait(0.3f);
    }

    /// <summary>Turns the view to look along +z, a little from above, so "ahead" is the flattened strip.</summary>
    private void FaceNorth()
    {
        P.m_Camera!.transform.rotation = Quat.Euler(15f, 0f, 0f);
        P.UpdateLook();
    }

    /// <summary>The character's state, for a failed leg's line.</summary>
    private string State()
    {
        var rb = P.rb;
        var v = Env.ToVoxelSpace(Pos);
        return $"y {Pos.Y:0.00}, ground {Env.GetTerrainHeight(v):0.00}, grounded {P.isGrounded}, water {P.isInWater}, flying {P.isFlying}, "
             + $"kinematic {rb?.isKinematic}, sleeping {rb?.IsSleeping()}, velocity {rb?.velocity}, enabled {P.enabled}, alive {P.is_alive}, under: "
             + string.Join("; ", Physics.OverlapBox(Pos + new Vector3(0f, -0.1f, 0f), new Vector3(0.6f, 0.2f, 0.6f), Quaternion.Identity, ~0, QueryTriggerInteraction.Collide)
                   .Select(c => $"{c.gameObject.name}({c.GetType().Name}, trigger {c.isTrigger}, body {c.attachedRigidbody?.gameObject.name}, y {c.bounds.min.Y:0.00}-{c.bounds.max.Y:0.00})"))
             + " / player colliders: " + string.Join("; ", P.GetComponentsInChildren<Collider>(true).Select(c => $"{c.gameObject.name} {c.GetType().Name} trig {c.isTrigger} en {c.enabled} y {c.bounds.min.Y:0.00}-{c.bounds.max.Y:0.00}"));
    }

    private bool InGroundedState() => P.animatorMain == null || P.animatorMain.GetCurrentAnimatorStateInfo(0).IsName("Grounded");

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>A scene point ahead of the character along the camera's flat forward.</summary>
    private Vector3 Ahead(float metres)
    {
        var f = P.m_Camera!.transform.forward;
        f.Y = 0f;
        f = Vector3.Normalize(f);
        return P.transform.position + f * metres;
    }

    /// <summary>Clears a flat patch around the character (its height the ground under the feet), so every leg meets the same ground.</summary>
    private double FlattenAround(int radius = 6) => FlattenAt(Pos, radius);

    /// <summary>The same flat patch around a scene point taken as the feet.</summary>
    private double FlattenAt(Vector3 at, int radius = 6)
    {
        var feet = Env.ToVoxelSpace(at);
        // Feet resting a hair into the block below (the body settles within its contact skin) still stand on
        // it: a plain floor took the next block down, cleared the one under the player and let it fall.
        int gy = (int)Math.Floor(feet.y + 0.25) - 1;
        var stone = Env.GetVoxelDefinition("Stone") ?? Env.GetVoxelDefinition(Env.GetVoxel(new Vector3d(feet.x, gy + 0.5, feet.z), false).typeIndex);
        var white = new Color32(255, 255, 255, 255);
        // Thousands of cells: the chunks are relit and remeshed once, by the last edit, not per cell.
        for (int x = -radius; x <= radius; x++)
            for (int z = -radius; z <= radius + 8; z++)
            {
                var c = new Vector3d(Math.Floor(feet.x) + x + 0.5, 0, Math.Floor(feet.z) + z + 0.5);
                for (int y = gy + 1; y <= gy + 12; y++) Env.VoxelDestroy(new Vector3d(c.x, y + 0.5, c.z), refresh: false);
                Env.VoxelPlace(new Vector3d(c.x, gy + 0.5, c.z), stone, stone?.tintColor ?? white, refresh: false);
            }
        Env.VoxelPlace(new Vector3d(Math.Floor(feet.x) + 0.5, gy + 0.5, Math.Floor(feet.z) + 0.5), stone);
        return gy + 1;
    }

    private void Place(Vector3 scene, double y)
    {
        var v = Env.ToVoxelSpace(scene);
        Env.VoxelPlace(new Vector3d(v.x, y, v.z), Env.GetVoxelDefinition("Stone"));
    }

    private void MakePool(Vector3 scene, double ground)
    {
        var v = Env.ToVoxelSpace(scene);
        var water = Env.waterVoxel;
        for (int x = -2; x <= 2; x++)
            for (int z = 0; z <= 4; z++)
                for (int d = 1; d <= 3; d++)
                    Env.VoxelPlace(new Vector3d(Math.Floor(v.x) + x + 0.5, ground - d + 0.5, Math.Floor(v.z) + z + 0.5), water);
    }

    /// <summary>Blocks in the 14 cells above the ground the feet stand on, around the character.</summary>
    private int CountAround(int radius)
    {
        var feet = Env.ToVoxelSpace(Pos);
        // The feet's own cell as the levelling takes it: one resting a hair into its block counted the ground once and not the next time.
        feet.y = Math.Floor(feet.y + 0.25);
        int n = 0;
        for (int x = -radius; x <= radius; x++)
            for (int z = -radius; z <= radius; z++)
                for (int y = 0; y < 14; y++)
                    if (Env.GetVoxel(new Vector3d(feet.x + x, feet.y + y + 0.5, feet.z + z), false).hasContent) n++;
        return n;
    }
}
