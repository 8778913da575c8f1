/*
 * Keeps the template paths in one place, so that code such as the player rig can name them by
 * constant.
 */
namespace Vesk.Content.Player;

/// <summary>Template paths of the player content.</summary>
public static class PlayerTemplates
{
    public const string Rig = "Player/Rig";
    public const string CameraRig = "Player/CameraRig";
    public const string Crosshair = "Player/Crosshair";
    public const string MovementHud = "UI/MovementHud";
    public const string HintModelBuild = "PreviewModel/HintModelBuild";
}
