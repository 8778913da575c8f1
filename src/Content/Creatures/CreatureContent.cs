using Engine;
using Vesk.Building;
using Vesk.Content.Figures;
using Vesk.Content.World;
using Vesk.NPC;

namespace Vesk.Content.Creatures;

/// <summary>
/// The creature content: templates of townspeople, zombies, bosses and pets on the figures, their
/// effects, the small models builders raise, and the creature manager's part of the game scene.
/// Numbers come from Data/Creatures/Creatures.json; a template whose ranges cannot meet is
/// refused by name and never spawns.
/// </summary>
public sealed partial class CreatureContent
{
    public const string Folder = "Creatures/";
    public const string TuningAsset = "Creatures/Creatures";
    public const string ModelsAsset = "Creatures/BuilderModels";

    public CreatureTuning tuning = new();
    /// <summary>Template path of every kind that passed its checks, by name.</summary>
    public readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);
    public readonly List<ModelBuildSO> builderModels = new();

    private static CreatureContent? s_registered;

    public static string PathOf(string name) => Folder + name;

    /// <summary>Builds the content once per run and registers its templates.</summary>
    public static CreatureContent Register()
    {
        var c = s_registered ??= Load();
        c.RegisterTemplates();
        return c;
    }

    public static CreatureContent Load()
    {
        var c = new CreatureContent();
        try { c.tuning = DataAssets.Load<CreatureTuning>(TuningAsset); }
        catch (DataAssetException e) { Log.Error("[Content] " + e.Message); }
        c.LoadModels();
        return c;
    }

    private void LoadModels()
    {
        ModelFile? file = null;
        try { file = DataAssets.Load<ModelFile>(ModelsAsset); }
        catch (DataAssetException e) { Log.Error("[Content] " + e.Message); }
        if (file == null) return;
        var blocks = WorldContent.Register().blocks;
        Dictionary<string, Voxels.ModelDefinition> models;
        try { models = BlueprintBuilder.BuildAll(file, blocks); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ContentLog.Problem(ModelsAsset, "cannot be built: " + e.Message);
            return;
        }
        foreach (var name in tuning.builderModels)
        {
            if (!models.TryGetValue(name, out var md))
            {
                ContentLog.Problem(ModelsAsset + " '" + name + "'", "is not among the models");
                continue;
            }
            builderModels.Add(new ModelBuildSO { name = name, nameModel = name, modelDefinition = md });
        }
    }

    private void RegisterTemplates()
    {
        paths.Clear();
        RegisterEffects();
        foreach (var kind in tuning.creatures)
        {
            var problems = kind.Problems(tuning).ToList();
            if (!Enum.TryParse<FigureKind>(kind.figure, out var figure)) problems.Add($"figure '{kind.figure}' does not exist");
            else problems.AddRange(SkillProblems(kind, figure));
            if (problems.Count > 0)
            {
                foreach (var p in problems) ContentLog.Problem(TuningAsset + " '" + kind.name + "'", p + "; the template is refused");
                continue;
            }
            var k = kind;
            var f = figure;
            Action<GameObject>? build = kind.role switch
            {
                CreatureRole.Townsperson => root => BuildTownsperson(root, k, f),
                CreatureRole.Zombie => root => BuildZombie(root, k, f),
                CreatureRole.GroundBoss => root => BuildGroundBoss(root, k, f),
                CreatureRole.MeleeBoss => root => BuildMeleeBoss(root, k, f),
                CreatureRole.ClownBoss => root => BuildClownBoss(root, k, f),
                CreatureRole.FlyingBoss => root => BuildFlyingBoss(root, k, f),
                CreatureRole.GroundPet or CreatureRole.WaterPet or CreatureRole.FlyingPet => root => BuildPet(root, k, f),
                _ => null,
            };
            if (build == null) continue;
            var path = PathOf(kind.name);
            // Townspeople, zombies and pets die and are replaced all day: a dead one goes back to its pool and comes back as new.
            bool reused = kind.role is CreatureRole.Townsperson or CreatureRole.Zombie or CreatureRole.GroundPet or CreatureRole.FlyingPet;
            Templates.Register(path, new Template(kind.name, build) { restartOnReuse = reused });
            paths[kind.name] = path;
        }
    }

    /// <summary>A boss's skills must name triggers its figure's controller has.</summary>
    private IEnumerable<string> SkillProblems(CreatureKindTuning kind, FigureKind figure)
    {
        if (kind.skills.Count == 0) yield break;
        var names = new HashSet<string>(Figure.Controller(figure).parameterNames, StringComparer.Ordinal);
        foreach (var s in kind.skills)
            if (!names.Contains(s)) yield return $"skill '{s}' is no trigger of the {figure} figure";
    }

    /// <summary>The templates of a role that passed their checks.</summary>
    public List<Template> TemplatesOf(params CreatureRole[] roles)
    {
        var list = new List<Template>();
        foreach (var kind in tuning.creatures)
            if (roles.Contains(kind.role) && paths.TryGetValue(kind.name, out var path) && Templates.TryLoad(path, out var t)) list.Add(t);
        return list;
    }
}

/// <summary>Registers the creature content at start-up, after the figures and the world.</summary>
public sealed class CreatureContentModule : IContentModule
{
    public int Order => 50;

    public void Register()
    {
        CreatureContent.Register();
        CreatureSceneParts.Register();
    }
}
