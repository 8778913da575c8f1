using Engine;

namespace Vesk.Content.Figures;

/// <summary>
/// Builds the blocky figures: a bone hierarchy under the model root with one vertex-coloured box
/// mesh per bone, sockets for items and costume pieces, a <see cref="Rig"/>, an
/// <see cref="Animator"/> with the family's controller, and a "Body" object whose active state
/// shows or hides every body mesh. Shapes, clips, meshes and controllers are made once per kind.
/// </summary>
public static class Figure
{
    public const string TemplateFolder = "Figures/";
    public const string BodyName = "Body";

    private sealed class Kind
    {
        public required RigLayout rig;
        public required AnimatorController controller;
        public required IReadOnlyDictionary<string, AnimationClip> clips;
        public required Dictionary<string, Mesh> meshes;
    }

    private static readonly Dictionary<FigureKind, Kind> Kinds = new();
    private static AnimatorController? s_menu;
    private static Material? s_material;

    /// <summary>The template path of a figure, for example "Figures/Male".</summary>
    public static string PathOf(FigureKind kind) => TemplateFolder + kind;

    /// <summary>Registers every figure as a template.</summary>
    public static void RegisterTemplates()
    {
        foreach (var kind in Enum.GetValues<FigureKind>())
        {
            var k = kind;
            Templates.Register(PathOf(k), new Template(k.ToString(), root => Build(k, root)));
        }
    }

    /// <summary>The controller the kind plays (shared by every figure of the kind).</summary>
    public static AnimatorController Controller(FigureKind kind) => Get(kind).controller;

    public static IReadOnlyDictionary<string, AnimationClip> Clips(FigureKind kind) => Get(kind).clips;

    /// <summary>The menu poses of the humanoids, chosen by the integer "Motion" (0..4).</summary>
    public static AnimatorController MenuController
    {
        get
        {
            if (s_menu != null) return s_menu;
            var clips = Get(FigureKind.Male).clips;
            s_menu = LoadController("HumanoidMenu", clips);
            return s_menu;
        }
    }

    /// <summary>Names of the sockets of a kind: attach points ("Attach_Hand_R") and costume slots ("Fashion_Hat").</summary>
    /// <summary>The figure's bones and boxes (for pictures of it drawn without a window).</summary>
    internal static RigLayout Layout(FigureKind kind) => Get(kind).rig;

    public static IEnumerable<string> SocketNames(FigureKind kind) => Get(kind).rig.sockets.Select(s => s.name);

    /// <summary>Builds a figure into <paramref name="root"/>, which becomes the model root carrying the animator.</summary>
    public static Animator Build(FigureKind kind, GameObject root)
    {
        var k = Get(kind);
        var rig = root.AddComponent<Rig>();
        var material = s_material ??= new Material("Standard") { name = "FigureVertexColour", color = Color.white };
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var body = new GameObject(BodyName);
        body.transform.SetParent(root.transform, false);
        var group = body.AddComponent<RendererGroup>();
        foreach (var bone in k.rig.bones)
        {
            var go = new GameObject(bone.name);
            var t = go.transform;
            t.SetParent(bone.parent == null ? root.transform : bones[bone.parent], false);
            t.localPosition = bone.position;
            t.localRotation = bone.rotation;
            bones[bone.name] = t;
            rig.AddBone(t);
            if (k.meshes.TryGetValue(bone.name, out var mesh))
            {
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = material;
                group.Add(r);
            }
        }
        foreach (var s in k.rig.sockets)
        {
            var go = new GameObject(s.name);
            go.transform.SetParent(bones[s.bone], false);
            go.transform.localPosition = s.position;
            if (s.euler != default) go.transform.localRotation = Quat.Euler(s.euler.X, s.euler.Y, s.euler.Z);
            rig.AddSocket(s.name, go.transform, s.covers);
        }
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = k.controller;
        return animator;
    }

    private static Kind Get(FigureKind kind)
    {
        if (Kinds.TryGetValue(kind, out var k)) return k;
        var (rig, family) = kind switch
        {
            FigureKind.Male => (HumanoidRig.Create(HumanoidLook.Male), "Humanoid"),
            FigureKind.Female => (HumanoidRig.Create(HumanoidLook.Female), "Humanoid"),
            FigureKind.Zombie => (HumanoidRig.Create(HumanoidLook.Zombie), "Zombie"),
            FigureKind.BossGround => (BossRigs.Ground(), "BossGround"),
            FigureKind.BossFlying => (BossRigs.Flying(), "BossFlying"),
            FigureKind.BossMelee => (BossRigs.Melee(), "BossMelee"),
            FigureKind.BossClown => (BossRigs.Clown(), "BossClown"),
            FigureKind.PetGround => (PetRigs.Ground(), "Pet"),
            FigureKind.PetWater => (PetRigs.Water(), "Pet"),
            _ => (PetRigs.Flying(), "Pet"),
        };
        var file = LoadFile(family);
        IReadOnlyDictionary<string, float> speeds = file.rootSpeeds;
        var clips = kind switch
        {
            FigureKind.Male or FigureKind.Female => HumanoidClips.Build(rig, speeds),
            FigureKind.Zombie => ZombieClips.Build(rig, speeds),
            FigureKind.BossGround => BossClips.Ground(rig, speeds),
            FigureKind.BossFlying => BossClips.Flying(rig, speeds),
            FigureKind.BossMelee => BossClips.Melee(rig, speeds),
            FigureKind.BossClown => BossClips.Clown(rig, speeds),
            FigureKind.PetGround => PetClips.Ground(rig, speeds),
            FigureKind.PetWater => PetClips.Water(rig, speeds),
            _ => PetClips.Flying(rig, speeds),
        };
        k = new Kind { rig = rig, clips = clips, controller = Compile(family, file.controller, clips), meshes = BuildMeshes(rig) };
        Kinds[kind] = k;
        return k;
    }

    private static FigureAnimationFile LoadFile(string family)
    {
        try
        {
            return DataAssets.Load<FigureAnimationFile>("Animation/" + family);
        }
        catch (Exception e)
        {
            Log.Error($"[Figures] animation data 'Animation/{family}' could not be read ({e.Message}); the figures stand in their first clip");
            return new FigureAnimationFile();
        }
    }

    private static AnimatorController LoadController(string family, IReadOnlyDictionary<string, AnimationClip> clips) =>
        Compile(family, LoadFile(family).controller, clips);

    internal static AnimatorController Compile(string family, AnimatorControllerData data, IReadOnlyDictionary<string, AnimationClip> clips)
    {
        try
        {
            if (data.layers.Count > 0)
                return AnimatorController.Compile(data, n => clips.TryGetValue(n, out var c) ? c : null);
        }
        catch (AnimatorControllerException e)
        {
            DataAssets.ReportProblem("Animation/" + family, $"the controller is broken: {e.Message}; the figures stand in their first clip");
        }
        // A single looping state keeps a figure alive on screen when its data is missing or broken.
        var first = clips.TryGetValue("idle", out var idle) ? idle : clips.Values.First();
        var fallback = new AnimatorControllerData
        {
            name = family + " (fallback)",
            layers = [new AnimatorLayerData { name = "Base", states = [new AnimatorStateData { name = "Idle", clip = first.name }] }],
        };
        return AnimatorController.Compile(fallback, n => clips.TryGetValue(n, out var c) ? c : null);
    }

    private static Dictionary<string, Mesh> BuildMeshes(RigLayout rig)
    {
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        foreach (var b in rig.bones)
            if (b.boxes.Count > 0)
                meshes[b.name] = BoxMeshes.Combine(rig.name + "." + b.name, b.boxes);
        return meshes;
    }

    /// <summary>Rotation from Euler degrees applied z, then x, then y (the engine's convention).</summary>
    internal static Quaternion Euler(float x, float y, float z) => Quat.Euler(x, y, z);
}
