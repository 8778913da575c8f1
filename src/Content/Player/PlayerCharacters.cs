using Engine;
using Vesk.Character;
using Vesk.Content.Figures;
using Vesk.Item;

namespace Vesk.Content.Player;

/// <summary>
/// "Character/Male" and "Character/Female": the humanoid figures with an attach point on each
/// "Attach_" socket (its slot from the socket's name) and the animation-event relay on the root.
/// </summary>
public static class PlayerCharacters
{
    public const string Male = "Character/Male";
    public const string Female = "Character/Female";
    private const string AttachPrefix = "Attach_";

    public static void Register()
    {
        Templates.Register(Male, new Template("Male", root => Build(FigureKind.Male, root)));
        Templates.Register(Female, new Template("Female", root => Build(FigureKind.Female, root)));
    }

    public static void Build(FigureKind kind, GameObject root)
    {
        Figure.Build(kind, root);
        var rig = root.GetComponent<Rig>()!;
        foreach (var socket in rig.sockets)
        {
            if (!socket.name.StartsWith(AttachPrefix, StringComparison.Ordinal)) continue;
            if (!Enum.TryParse<Attach_slot>(socket.name.Substring(AttachPrefix.Length), out var slot)) continue;
            socket.transform.gameObject.AddComponent<AttachEquipItem>().slot = slot;
        }
        var relay = root.AddComponent<PlayerCharacterEventAnim>();
        relay.body = root.transform.Find(Figure.BodyName)?.gameObject;
        relay.user = root.transform;
    }
}
