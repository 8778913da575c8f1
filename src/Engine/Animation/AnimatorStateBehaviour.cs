namespace Engine;

/// <summary>
/// Code attached to a state of a controller: told when the state starts and stops playing on an
/// animator. Each animator gets its own instance per state.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>State behaviours by the name a controller's data uses for them.</summary>
public static class AnimatorStateBehaviours
{
    private static readonly Dictionary<string, Func<AnimatorStateBehaviour>> Factories = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static void Register(string name, Func<AnimatorStateBehaviour> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories) Factories[name] = factory;
    }

    public static void Register<T>() where T : AnimatorStateBehaviour, new() => Register(typeof(T).Name, () => new T());

    internal static AnimatorStateBehaviour? Create(string name, string controller)
    {
        Func<AnimatorStateBehaviour>? f;
        lock (Factories) Factories.TryGetValue(name, out f);
        if (f != null) return f();
        lock (Reported)
            if (Reported.Add(controller + "/" + name))
                Log.Warning($"[Animator] controller '{controller}' uses state behaviour '{name}', which is not registered");
        return null;
    }
}
