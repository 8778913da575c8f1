using Engine;
using Vesk.Character;
using Vesk.Content.Items;
using Vesk.Content.Player;
using Vesk.Content.World.GameScene;
using Vesk.Item;
using Vesk.Utils;

namespace Vesk.Content.Vehicles;

/// <summary>
/// The grappling hook: the hook gun (its four parts: the visible gun, the rope's start, the hook
/// and the hook's model), the rope's material and texture, and the rope component on the player
/// rig of the game scene.
/// </summary>
public sealed class HookContent : IContentModule
{
    public const string HookGunTemplate = "Player/HookGun";
    public const string RopePart = "player.rope";

    /// <summary>After the player's rig content.</summary>
    public int Order => 960;

    private static Material? s_ropeMaterial;

    public void Register()
    {
        RegisterTemplates();
        GameSceneParts.Add(RopePart, GameSceneParts.Order.Player + 10, AddRope);
    }

    public static void RegisterTemplates() => Templates.Register(HookGunTemplate, new Template("HookGun", BuildGun));

    /// <summary>A tan rope of twisted strands: diagonal stripes that tile along the line.</summary>
    public static Material RopeMaterial
    {
        get
        {
            if (s_ropeMaterial != null) return s_ropeMaterial;
            const int size = 16;
            var tex = new Texture2D(size, size) { name = "rope", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Point };
            var px = new Color32[size * size];
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var band = (x + y) % 8;
                    var light = band < 3 ? 1f : band < 6 ? 0.82f : 0.62f;
                    px[y * size + x] = new Color32((byte)(196 * light), (byte)(160 * light), (byte)(108 * light), 255);
                }
            tex.SetPixels32(px);
            tex.Apply();
            s_ropeMaterial = new Material("Unlit/Texture") { name = "Rope", mainTexture = tex, color = Color.white };
            return s_ropeMaterial;
        }
    }

    private static readonly (int, int, int) Body = (70, 84, 104), Barrel = (150, 160, 176), Accent = (236, 150, 48), Claw = (200, 204, 212), Reel = (120, 86, 56);

    /// <summary>The gun held in the right hand, along +z; the hook sits in its muzzle.</summary>
    private static void BuildGun(GameObject root)
    {
        var kit = new ModelKit("hook_gun");
        kit.Add("Gun", ModelKit.Root, Vector3.Zero);
        kit.Box(0.12f, 0.14f, 0.34f, 0f, 0.02f, 0.1f, Body, "Gun");
        kit.Box(0.07f, 0.07f, 0.2f, 0f, 0.04f, 0.34f, Barrel, "Gun");
        kit.Box(0.08f, 0.16f, 0.08f, 0f, -0.09f, 0f, Body, "Gun", new Vector3(-15f, 0f, 0f));
        kit.Box(0.16f, 0.12f, 0.12f, 0f, 0.1f, 0.04f, Reel, "Gun");
        kit.Box(0.13f, 0.02f, 0.1f, 0f, 0.17f, 0.04f, Accent, "Gun");
        kit.Point("RopeStart", new Vector3(0f, 0.04f, 0.45f), default, "Gun");
        kit.Add("Hook", "Gun", new Vector3(0f, 0.04f, 0.46f));
        kit.Add("HookModel", "Hook", Vector3.Zero);
        kit.Box(0.05f, 0.05f, 0.1f, 0f, 0f, 0.03f, Claw, "HookModel");
        kit.Box(0.14f, 0.03f, 0.03f, 0f, 0f, 0.08f, Claw, "HookModel");
        kit.Box(0.03f, 0.03f, 0.06f, -0.07f, 0f, 0.05f, Claw, "HookModel", new Vector3(0f, 35f, 0f));
        kit.Box(0.03f, 0.03f, 0.06f, 0.07f, 0f, 0.05f, Claw, "HookModel", new Vector3(0f, -35f, 0f));
        var parts = kit.Build(root.transform);
        var gun = root.AddComponent<GrapplingGunObject>();
        gun.gunContainer = parts["Gun"].gameObject;
        gun.ropeStartPoint = parts["RopeStart"];
        gun.hookObject = parts["Hook"];
        gun.hookModel = parts["HookModel"];
    }

    /// <summary>Gives the player rig of the game scene its rope and the layers the hook may hit.</summary>
    private static void AddRope(GameSceneBuild build)
    {
        var rig = build.Find(PlayerContent.RigPart);
        var controller = rig != null ? rig.GetComponentInChildren<ThirdPersonController>(true) : null;
        if (controller != null) Attach(controller);
    }

    /// <summary>Puts a rope component beside the player controller (the game scene, and tests of the hook).</summary>
    public static PlayerCharacterRopeAction Attach(ThirdPersonController controller)
    {
        var rope = controller.GetComponent<PlayerCharacterRopeAction>() ?? controller.gameObject.AddComponent<PlayerCharacterRopeAction>();
        rope.hookGunPrefab = Templates.Load(HookGunTemplate);
        rope.ropeMaterial = RopeMaterial;
        controller.ropeAction = rope;
        // The hook never catches the player's own body, the preview or the ray-proof layers.
        controller.layerMaskRopeWire = ~LayerMask.GetMask(LayerItem.LAYER_CHARACTER, LayerItem.LAYER_PREVIEWMODEL, "Ignore Raycast");
        return rope;
    }
}
