using Engine;
using Vesk.Character;
using Vesk.Content.Core;
using Vesk.Content.Figures;
using Vesk.Content.Items;
using Vesk.Content.Player;
using Vesk.Data;
using Vesk.Fashion;
using Vesk.UI;

namespace Vesk.Content.Costumes;

/// <summary>
/// Costumes: the pieces' templates, a costume slot on every "Fashion_" socket of the two
/// character templates, the pieces' cell pictures for the costume screens, the menu pose
/// controller of the preview, and the "costume-showcase" scene.
/// </summary>
public sealed class CostumeContent : IContentModule
{
    public const string ShowcaseScene = "costume-showcase";
    private const string SlotPrefix = "Fashion_";

    /// <summary>After the player's characters (950), whose templates it extends.</summary>
    public int Order => 955;

    private static bool s_registered;

    public void Register()
    {
        RegisterTemplates();
        SceneManager.Register(ShowcaseScene, CostumeShowcase.Build);
        CheckPieces(CoreData.DefaultData);
    }

    /// <summary>Pieces, characters with slots and the preview's defaults (tests call this alone).</summary>
    public static void RegisterTemplates()
    {
        PlayerCharacters.Register();
        Templates.Register(PlayerCharacters.Male, new Template("Male", root => Build(FigureKind.Male, root)));
        Templates.Register(PlayerCharacters.Female, new Template("Female", root => Build(FigureKind.Female, root)));
        if (s_registered) return;
        s_registered = true;
        CostumePieces.Register();
        CostumeDressing.fallbackDefaults = () => CoreData.DefaultData;
        PreviewCharacterFashion.defaultMenuController = Figure.MenuController;
        foreach (var piece in CoreData.DefaultData.fashionDataSOs)
        {
            var id = piece.GetId;
            UISpriteLibrary.Register(id, () => CostumeIcons.Icon(piece));
        }
    }

    /// <summary>The player's character with a costume slot on each costume socket (its slot from the socket's name).</summary>
    private static void Build(FigureKind kind, GameObject root)
    {
        PlayerCharacters.Build(kind, root);
        var rig = root.GetComponent<Rig>()!;
        foreach (var socket in rig.sockets)
        {
            if (!socket.name.StartsWith(SlotPrefix, StringComparison.Ordinal)) continue;
            if (!Enum.TryParse<Fashion_slot>(socket.name.Substring(SlotPrefix.Length), out var slot)) continue;
            socket.transform.gameObject.AddComponent<AttachFashion>().fashion_Slot = slot;
        }
    }

    /// <summary>Every piece of the default data must name templates that exist (boots two).</summary>
    private static void CheckPieces(DataDefaultSO data)
    {
        foreach (var piece in data.fashionDataSOs)
        {
            if (piece == null) continue;
            foreach (var path in piece.fashion_Type == Fashion_type.Boots ? new[] { piece.prefabFashion1, piece.prefabFashion2 } : new[] { piece.prefabFashion1 })
                if (string.IsNullOrEmpty(path) || !Templates.Exists(path))
                    DataAssets.ReportProblem(CoreData.DefaultDataAsset, "the costume piece '" + piece.GetId + "' names the unknown template '" + path + "'.");
        }
    }
}
