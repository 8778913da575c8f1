using Engine;
using Vesk.Content.World.GameScene;
using Vesk.Item;
using Voxels;

namespace Vesk.Content.Player;

/// <summary>
/// Registers the player's templates, channels and sounds, and adds the player rig and the movement
/// HUD to the game scene in place of the world's stand-ins.
/// </summary>
public sealed class PlayerContent : IContentModule
{
    /// <summary>After the core's character aliases, so the figures with attach points win.</summary>
    public int Order => 950;

    public const string RigPart = "player.rig";
    public const string HudPart = "player.movement-hud";

    public void Register()
    {
        // Read with the other assets, so a damaged table is known before any world opens.
        Vesk.Controller.InputHandle.KeyBindingTable.LoadAtBoot();
        RegisterTemplatesOnly();
        GameSceneParts.Add(RigPart, GameSceneParts.Order.Player, BuildRig, GameSceneParts.StandInViewerPart);
        GameSceneParts.Add(HudPart, GameSceneParts.Order.Ui, BuildHud, GameSceneParts.StandInHomeButtonPart);
    }

    /// <summary>The templates, channels, sounds and state behaviours, without the game-scene parts.</summary>
    public void RegisterTemplatesOnly()
    {
        PlayerCharacters.Register();
        PlayerChannels.Register();
        RandomAnimStabbing.Register();
        Templates.Register(PlayerTemplates.Rig, new Template("PlayerRig", PlayerRig.Build));
        Templates.Register(PlayerTemplates.CameraRig, new Template("PlayerCameraRig", PlayerCameraRig.Build));
        Templates.Register(PlayerTemplates.Crosshair, new Template("Crosshair", PlayerMarkers.BuildCrosshair));
        Templates.Register(PlayerTemplates.HintModelBuild, new Template("HintModelBuild", PlayerMarkers.BuildHint));
        Templates.Register(PlayerTemplates.MovementHud, new Template("MovementHud", PlayerHud.Build));
        CharacterControllerBase.soundResolver = (name, use) => PlayerSounds.Loaded?.Resolve(name, use) ?? [];
    }

    private static void BuildRig(GameSceneBuild build)
    {
        var env = build.environment;
        if (env?.world != null && string.IsNullOrEmpty(env.world.crosshairPrefab))
            env.world.crosshairPrefab = PlayerRig.Data.crosshairPrefab;
        var template = Templates.Load(PlayerTemplates.Rig);
        if (template == null) return;
        var rig = Engine.EngineObject.Instantiate(template);
        rig.name = "PlayerRig";
        build.Publish(RigPart, rig);
    }

    private static void BuildHud(GameSceneBuild build)
    {
        var template = Templates.Load(PlayerTemplates.MovementHud);
        if (template == null) return;
        var hud = Engine.EngineObject.Instantiate(template);
        var env = build.environment;
        var touch = hud.GetComponent<Vesk.Controller.InputHandle.DualTouchController>();
        if (env != null && touch != null) env.input = touch;
        build.Publish(HudPart, hud);
    }
}
