using Engine;
using Vesk.Content.Figures;

namespace Vesk.Content.Core;

/// <summary>
/// The character model templates global data names: the male and female figures, reachable
/// under the paths the designers' data gives them as well as under their figure paths.
/// </summary>
public static class CharacterTemplates
{
    public const string Male = "Character/Male";
    public const string Female = "Character/Female";

    public static void Register()
    {
        Figure.RegisterTemplates();
        Alias(Male, FigureKind.Male);
        Alias(Female, FigureKind.Female);
    }

    private static void Alias(string path, FigureKind kind)
    {
        if (Templates.TryLoad(Figure.PathOf(kind), out var template))
            Templates.Register(path, template);
        else
            Log.Error($"[Content] the {kind} figure template is missing; '{path}' stays unregistered.");
    }
}
