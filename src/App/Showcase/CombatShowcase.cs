using Engine;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Item;
using Vesk.Utils;
using Voxels;

namespace Vesk.App.Showcase;

/// <summary>
/// The game scene with the items at work: a rocket craters a wall, a flame thrower sets blocks
/// burning and a turret fires at a target, all in front of the player. Each stage logs what it
/// did ("[CombatShowcase] ..."), so a smoke run can check the frame and the log together.
/// </summary>
public sealed class CombatShowcase : IShowcase
{
    public string SceneName => "combat-showcase";

    public void Build(Scene scene)
    {
        SceneManager.LoadScene(Utils.SceneName.SingletonScene, LoadSceneMode.Additive);
        new GameObject("CombatShowcaseDriver").AddComponent<CombatShowcaseDriver>();
    }
}

internal sealed class CombatShowcaseDriver : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => StartRoutine(Stage());

    private System.Collections.IEnumerator Stage()
    {
        yield return null;
        GameData.api?.SetCreativeMapTerrain(MapType.Village);
        GameSave.api?.SetCurrentWorldID("combat_showcase_" + GameUtils.GenerateUniqueID(7, 11), Play_Mode.Creative);
        SceneManager.LoadScene(Utils.SceneName.CreativeMode, LoadSceneMode.Additive);
        yield return new WaitUntil(() => VoxelEnvironment.instance != null && VoxelEnvironment.instance.initialized
            && ThirdPersonController.instance != null && ItemManager.Instance != null);
        yield return new WaitSeconds(2f);
        var env = VoxelEnvironment.instance!;
        env.GenerateAllVisibleChunksNow(20);
        var player = ThirdPersonController.instance!.transform;
        var forward = Vector3.Normalize(new Vector3(player.forward.X, 0f, player.forward.Z));
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var feet = player.position;

        // A clear field ahead (the world is random: hills, trees and grass would be in the way).
        for (int x = -7; x <= 7; x++)
            for (int z = 1; z <= 13; z++)
                for (int y = 0; y <= 7; y++)
                {
                    var cell = feet + right * x + forward * z + new Vector3(0f, y + 0.5f, 0f);
                    env.VoxelDestroy(env.ToVoxelSpace(cell), false, refresh: x == 7 && z == 13 && y == 7);
                }
        yield return null;

        // A stone wall 9 m ahead for the rocket.
        var stone = env.GetVoxelDefinition("Stone") ?? env.defaultVoxel;
        var wallCentre = feet + forward * 9f;
        for (int x = -2; x <= 2; x++)
            for (int y = 0; y < 4; y++)
                env.VoxelPlace(env.ToVoxelSpace(wallCentre + right * x + new Vector3(0f, y + 0.5f, 0f)), stone);
        int wallCells = CountSolid(env, wallCentre, right);
        Log.Info("[CombatShowcase] wall of " + wallCells + " blocks");

        var rocket = Spawn("rocket_launcher", feet + forward * 1.5f + new Vector3(0f, 1.6f, 0f), forward);
        yield return null;
        if (rocket is GunCtr launcher)
            launcher.SetIsUse(true);
        yield return new WaitSeconds(0.6f);
        if (rocket is GunCtr done)
            done.SetIsUse(false);
        yield return new WaitSeconds(0.5f);
        Log.Info("[CombatShowcase] crater: " + (wallCells - CountSolid(env, wallCentre, right)) + " blocks gone");

        // The flames play on a pillar of their own, beside the path.
        var pillar = feet + forward * 6f - right * 4f;
        for (int y = 0; y < 3; y++)
            env.VoxelPlace(env.ToVoxelSpace(pillar + new Vector3(0f, y + 0.5f, 0f)), stone);
        var flameAt = pillar - forward * 2.5f + new Vector3(0f, 1.5f, 0f);
        var flame = Spawn("flame_thrower", flameAt, Vector3.Normalize(pillar + new Vector3(0f, 1.5f, 0f) - flameAt));
        yield return null; // its start step runs first (and stops the flame)
        if (flame is GunCtr thrower)
            thrower.SetIsUse(true);
        // Until the fire has caught (a creature walking into the flames can hold it up a moment).
        float until = Time.time + 6f;
        int burning = 0;
        while (Time.time < until && (burning = HolderObjectBurnCtr.Instance?.burns.Count ?? 0) == 0)
            yield return null;
        yield return new WaitSeconds(1f);
        Log.Info("[CombatShowcase] frame " + Time.frameCount + " burning blocks: " + Math.Max(burning, HolderObjectBurnCtr.Instance?.burns.Count ?? 0));

        // A turret beside the path and a target for it.
        var target = new GameObject("ShowcaseTarget");
        target.transform.position = feet - right * 4f + forward * 7f + new Vector3(0f, 1f, 0f);
        target.AddComponent<BoxCollider>().size = new Vector3(0.8f, 2f, 0.8f);
        var dr = target.AddComponent<DamageReceiver>();
        int hits = 0;
        dr.SetAction(target, _ => hits++);
        var manager = ItemManager.Instance!;
        manager.currentItemSO = Entry("turret_machine_gun");
        manager.SpawnItem(feet - right * 3f + forward * 2f + new Vector3(0f, 0.5f, 0f), false);
        manager.currentItemSO = null;
        yield return new WaitSeconds(5f);
        Log.Info("[CombatShowcase] turret hits: " + hits);

        // A smoke run ends here: the frame with all three at work, then quit.
        var args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, "--screenshot");
        if (at >= 0 && at + 1 < args.Length)
        {
            ScreenCapture.CaptureScreenshot(args[at + 1]);
            for (int i = 0; i < 3; i++) yield return null;
            Log.Info("[CombatShowcase] done");
            Application.Quit();
        }
    }

    private static ItemCtr? Spawn(string id, Vector3 at, Vector3 aim)
    {
        var so = Entry(id);
        var go = so?.prefab?.Instantiate(at, Quat.LookRotation(aim));
        var item = go?.GetComponent<ItemCtr>();
        if (item == null)
            return null;
        item.Init();
        // The player's: its shots pass the player by.
        item.user = ThirdPersonController.instance?.gameObject;
        // Held in the air where it stands, as if in an invisible hand.
        item.SetIsKinematic(true);
        item.OnOffCollider(false);
        return item;
    }

    private static ItemSO? Entry(string id) =>
        GameData.api?.dataDefaultSO?.lstItemDefault.FirstOrDefault(e => e != null && e.id == id);

    private static int CountSolid(VoxelEnvironment env, Vector3 centre, Vector3 right)
    {
        int n = 0;
        for (int x = -2; x <= 2; x++)
            for (int y = 0; y < 4; y++)
                if (env.GetVoxel(env.ToVoxelSpace(centre + right * x + new Vector3(0f, y + 0.5f, 0f)), false).hasContent)
                    n++;
        return n;
    }
}
