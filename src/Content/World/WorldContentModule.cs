namespace Vesk.Content.World;

/// <summary>Publishes the world content (world definition and terrain generators) at start-up.</summary>
public sealed class WorldContentModule : IContentModule
{
    public int Order => 0;

    public void Register() => WorldContent.Register();
}
