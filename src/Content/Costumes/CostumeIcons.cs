using Engine;
using Vesk.Content.Figures;
using Vesk.Content.Items;
using Vesk.Data;

namespace Vesk.Content.Costumes;

/// <summary>
/// A costume piece's cell picture: its parts placed where the bones of a standing figure hold
/// them (the figure itself left out), drawn like the items' pictures.
/// </summary>
internal static class CostumeIcons
{
    private static Dictionary<string, Vector3>? s_bones;
    private static readonly Dictionary<string, Sprite> s_icons = new(StringComparer.Ordinal);

    /// <summary>Where each bone of the humanoid stands in its bind pose, and the hat and backpack slots.</summary>
    private static Dictionary<string, Vector3> Bones()
    {
        if (s_bones != null) return s_bones;
        var rig = HumanoidRig.Create(HumanoidLook.Male);
        var at = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var b in rig.bones)
            at[b.name] = (b.parent != null ? at[b.parent] : Vector3.Zero) + b.position;
        s_bones = at;
        return at;
    }

    public static Sprite Icon(FashionDataSO piece)
    {
        var id = piece.GetId;
        if (s_icons.TryGetValue(id, out var s)) return s;
        var kit = new ModelKit("costume_" + id);
        var bones = Bones();
        var n = 0;
        foreach (var path in new[] { piece.prefabFashion1, piece.prefabFashion2 })
        {
            if (!CostumePieces.TryGet(path, out var parts)) continue;
            foreach (var part in parts)
            {
                var origin = piece.fashion_Type switch
                {
                    Fashion_type.Hat => bones["Head"] + new Vector3(0f, 0.42f, 0f),
                    Fashion_type.Backpack => bones["Chest"] + new Vector3(0f, 0.15f, -0.13f),
                    _ => bones.TryGetValue(part.name, out var b) ? b : bones["Hips"] + new Vector3(0f, 0.02f, -0.14f),
                };
                var name = "P" + n++;
                kit.Add(name, ModelKit.Root, origin);
                foreach (var box in part.boxes)
                    kit.Box(box.size.X, box.size.Y, box.size.Z, box.center.X, box.center.Y, box.center.Z,
                        ((int)box.color.X, (int)box.color.Y, (int)box.color.Z), name, box.euler);
            }
        }
        var tex = ItemIcons.Render(kit);
        tex.name = "icon_" + id;
        s = Sprite.Create(tex, new Rect(0, 0, ItemIcons.Size, ItemIcons.Size), new Vector2(0.5f, 0.5f));
        s_icons[id] = s;
        return s;
    }
}
