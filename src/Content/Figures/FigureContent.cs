namespace Vesk.Content.Figures;

/// <summary>Registers the figure templates at start-up.</summary>
public sealed class FigureContent : IContentModule
{
    public int Order => 0;

    public void Register() => Figure.RegisterTemplates();
}
