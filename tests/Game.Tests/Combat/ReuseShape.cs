using Engine;

namespace Vesk.Tests.Combat;

/// <summary>What a pooled instance shows of itself, to compare a reused one with a fresh one.</summary>
internal static class ReuseShape
{
    // What a restart must put back: the tree, every part's on/off state, the bodies, the poses
    // and the game behaviours' plain fields and collection sizes.
    public static List<string> Of(GameObject root)
    {
        var lines = new List<string>();
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
        {
            string path = t == root.transform ? "." : t.name;
            lines.Add($"{path} active={t.gameObject.activeSelf} lp={t.localPosition} lr={t.localRotation} ls={t.localScale}");
            foreach (var c in t.gameObject.GetComponents<Component>())
            {
                string state = c switch
                {
                    Collider col => $"enabled={col.enabled} trigger={col.isTrigger}",
                    Behaviour b => $"enabled={b.enabled}",
                    Rigidbody rb => $"kinematic={rb.isKinematic} gravity={rb.useGravity}",
                    _ => "",
                };
                lines.Add($"{path} {c.GetType().Name} {state}");
                if (c.GetType().Assembly == typeof(Component).Assembly) continue;
                for (var type = c.GetType(); type != null && type.Assembly != typeof(Component).Assembly; type = type.BaseType)
                    foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    {
                        // Kept from life to life on purpose (an item's id).
                        if (f.IsDefined(typeof(KeepOnReuseAttribute), false)) continue;
                        var v = f.GetValue(c);
                        string? shown = v switch
                        {
                            null => "null",
                            string s => s,
                            System.Collections.ICollection coll => "count " + coll.Count,
                            EngineObject o => o ? o.GetType().Name : "gone",
                            _ when f.FieldType.IsPrimitive || f.FieldType.IsEnum => v.ToString(),
                            _ => null,
                        };
                        if (shown != null) lines.Add($"{path} {type.Name}.{f.Name}={shown}");
                    }
            }
        }
        return lines;
    }
}
