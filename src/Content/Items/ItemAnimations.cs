/*
 * Gives an item model a Rig and an Animator, driven by clips built in code and a controller read
 * from data. Attach registers the model's moving parts as bones, then asks Controller for the
 * family's compiled controller. That one is built from the first kit seen for the family and
 * cached, so later models of the family share it, and their part names and rest positions should
 * match the first.
 */
using Engine;
using Vesk.Content.Figures;

namespace Vesk.Content.Items;

/// <summary>The animated item rigs: the trebuchet's throwing arm and the chainsaw's chain, with their controllers in Data/Animation.</summary>
internal static class ItemAnimations
{
    private static readonly Dictionary<string, AnimatorController> s_controllers = new(StringComparer.Ordinal);

    /// <summary>Puts a rig of the model's parts and an animator with the family's controller on the root.</summary>
    public static Animator Attach(GameObject root, ModelKit kit, Dictionary<string, Transform> parts, string family)
    {
        var rig = root.AddComponent<Rig>();
        // The root and the point parts are no bones; Controller filters by the same test, so
        // change both together. A part without a transform in the dictionary is skipped silently.
        foreach (var p in kit.parts)
            if (p.name != ModelKit.Root && !p.point && parts.TryGetValue(p.name, out var t))
                rig.AddBone(t);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(family, kit);
        return animator;
    }

    private static AnimatorController Controller(string family, ModelKit kit)
    {
        if (s_controllers.TryGetValue(family, out var c))
            return c;
        var layout = new RigLayout(family);
        // Parts directly under the root become parentless bones, since the root itself is not in
        // the layout. RigLayout.Add throws on an unknown parent, so the kit must list a parent
        // before its children.
        foreach (var p in kit.parts)
            if (p.name != ModelKit.Root && !p.point)
                layout.Add(p.name, p.parent == ModelKit.Root ? null : p.parent, p.pos.X, p.pos.Y, p.pos.Z);
        // Every family but "Trebuchet" gets the chainsaw's clips. The trebuchet's clips join up:
        // take_bullet ends with the arm at 35 degrees, where shoot starts, and shoot ends at -20,
        // the idle pose.
        var clips = family switch
        {
            "Trebuchet" => TrebuchetClips(layout),
            _ => ChainsawClips(layout),
        };
        FigureAnimationFile file;
        try { file = DataAssets.Load<FigureAnimationFile>("Animation/" + family); }
        catch (DataAssetException e)
        {
            Log.Error("[Items] animation data 'Animation/" + family + "' could not be read (" + e.Message + ")");
            // An unreadable file leaves the item with the controller of an empty file instead of
            // stopping the build. That result is cached too, so the file is not read again in this
            // process.
            file = new FigureAnimationFile();
        }
        s_controllers[family] = c = Figure.Compile(family, file.controller, clips);
        return c;
    }

    /// <summary>Idle (arm down), take_bullet (arm drawn back, then loaded), shoot (the swing, released at the top).</summary>
    private static Dictionary<string, AnimationClip> TrebuchetClips(RigLayout rig) => new(StringComparer.Ordinal)
    {
        ["idle"] = new ClipBuilder(rig, "idle", 1f, true).Hold("Arm", -20f).Build(),
        ["take_bullet"] = new ClipBuilder(rig, "take_bullet", 0.8f, false)
            .Keys("Arm", (0f, -20f, 0f, 0f), (1f, 35f, 0f, 0f)).Event(0.95f, "SetCanShoot").Build(),
        ["shoot"] = new ClipBuilder(rig, "shoot", 0.7f, false)
            .Keys("Arm", (0f, 35f, 0f, 0f), (0.45f, -60f, 0f, 0f), (1f, -20f, 0f, 0f)).Event(0.4f, "EventShoot").Build(),
    };

    /// <summary>
    /// At 0.1 seconds a loop, "run" repeats ten times a second at normal speed, which turns the
    /// small shift of the chain into a rattle.
    /// </summary>
    private static Dictionary<string, AnimationClip> ChainsawClips(RigLayout rig) => new(StringComparer.Ordinal)
    {
        ["idle"] = new ClipBuilder(rig, "idle", 1f, true).Hold("Chain", 0f).Build(),
        ["run"] = new ClipBuilder(rig, "run", 0.1f, true).Bob("Chain", new Vector3(0f, 0.006f, 0.02f)).Build(),
    };
}
