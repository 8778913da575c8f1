namespace Engine.Tweening;

/// <summary>The frame loop's plug-in that advances tweens in the systems' Update phase. It installs itself with
/// the first tween; an engine reset removes it and drops every tween.</summary>
public sealed class TweenSystem : EngineSystem
{
    private static TweenSystem? s_installed;

    /// <summary>After other Update-phase systems at the default order.</summary>
    public override int Order => 100;

    internal static void Ensure()
    {
        if (s_installed is not null) return;
        s_installed = EngineLoop.GetOrAddSystem<TweenSystem>();
    }

    public override void Update() => TweenManager.Update(Time.deltaTime, Time.unscaledDeltaTime);

    public override void Shutdown()
    {
        if (ReferenceEquals(s_installed, this)) s_installed = null;
        TweenManager.Clear();
    }
}
