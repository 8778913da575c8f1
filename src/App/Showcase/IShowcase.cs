namespace Vesk.App.Showcase;

/// <summary>A scene that shows one layer at work, for looking at and for smoke runs (--scene NAME).</summary>
public interface IShowcase
{
    string SceneName { get; }
    void Build(Engine.Scene scene);
}

public static class Showcases
{
    public static void RegisterAll()
    {
        foreach (var t in typeof(Showcases).Assembly.GetTypes())
        {
            if (!typeof(IShowcase).IsAssignableFrom(t) || t.IsAbstract || t.IsInterface) continue;
            var s = (IShowcase)Activator.CreateInstance(t)!;
            Engine.SceneManager.Register(s.SceneName, s.Build);
        }
    }
}
