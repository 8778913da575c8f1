namespace Vesk.Content.Progression;

/// <summary>Registers the quest popup and its cells (after the interface's own pictures and reward icons).</summary>
public sealed class ProgressionUiModule : IContentModule
{
    public int Order => 510;

    public void Register() => QuestPopupTemplate.Register();
}
