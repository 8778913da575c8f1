/*
 * Calls the methods that animation events name on the behaviours of an animator's object. Send
 * gathers the behaviours, asks Find for each type's Invoker and runs it through Call; Find falls
 * back to Resolve, which reflects once and stores the result in Cache. Prepare takes the same path
 * ahead of time without calling anything.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Delivers animation events: each names a method, which every behaviour on the animator's object
/// that has one receives. Look-ups are cached per type, name and argument kind as typed delegates,
/// so a delivery allocates nothing.
/// </summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Resolve fills exactly one of these delegates, and Call picks by which one is set.
    /// </summary>
    private sealed class Invoker
    {
        public Action<object>? none;
        public Action<object, int>? withInt;
        public Action<object, float>? withFloat;
        public Action<object, string?>? withString;
        public Action<object, bool>? withBool;
        public Action<object, AnimationEvent>? withEvent;
    }

    /// <summary>
    /// A null value records that the type has no fitting method, so misses are not reflected again
    /// either.
    /// </summary>
    private static readonly Dictionary<(Type, string, AnimationEventArgument), Invoker?> Cache = new();
    // Warned once per controller, clip and event; keyed without building a string, as an event
    // that nothing answers may fire every swing.
    private static readonly HashSet<(string, string, string)> Unanswered = new();
    // One list per nesting level: a handler may make another animator deliver events.
    private static readonly Stack<List<Behaviour>> Pool = new();

    public static void Send(Animator animator, AnimationEvent e, string clipName)
    {
        var receivers = Pool.Count > 0 ? Pool.Pop() : new List<Behaviour>(4);
        try
        {
            animator.gameObject.GetComponents(receivers);
            var delivered = false;
            for (var i = 0; i < receivers.Count; i++)
            {
                var b = receivers[i];
                // A handler called earlier in this loop may have destroyed a later receiver.
                if (!b || b is Animator) continue;
                var inv = Find(b.GetType(), e.functionName, e.argument);
                if (inv == null) continue;
                // Set before the call, so a handler that throws still counts as an answer and
                // brings no warning about a missing receiver.
                delivered = true;
                try { Call(inv, b, e); }
                catch (Exception ex) { Log.Exception(ex, b); }
            }
            if (!delivered)
            {
                var key = (animator.runtimeAnimatorController?.name ?? "", clipName ?? "", e.functionName ?? "");
                if (Unanswered.Add(key))
                    Log.Warning($"[Animator] event '{e.functionName}' of clip '{clipName}' on '{animator.name}' has no receiver", animator);
            }
        }
        finally
        {
            // Emptied before it returns to the pool, so the pool keeps no behaviours alive and the
            // next user starts from an empty list.
            receivers.Clear();
            Pool.Push(receivers);
        }
    }

    /// <summary>
    /// Resolves now what every event of the animator's clips calls on the behaviours beside it, so
    /// the first of each mid-game finds its delegates made (the look-up reflects and allocates).
    /// </summary>
    public static void Prepare(Animator animator)
    {
        var controller = animator.runtimeAnimatorController;
        if (controller == null) return;
        var receivers = Pool.Count > 0 ? Pool.Pop() : new List<Behaviour>(4);
        try
        {
            animator.gameObject.GetComponents(receivers);
            // By index: a list's enumerator for every creature shown again mid-walk.
            var clips = controller.clips;
            for (int c = 0; c < clips.Count; c++)
                foreach (var e in clips[c].events)
                    for (var i = 0; i < receivers.Count; i++)
                        if (receivers[i] is { } b && b is not Animator) Find(b.GetType(), e.functionName, e.argument);
        }
        finally
        {
            receivers.Clear();
            Pool.Push(receivers);
        }
    }

    private static void Call(Invoker inv, object target, AnimationEvent e)
    {
        // A case whose delegate is null falls through to the code below. An Int event for a method
        // taking AnimationEvent finds withInt null and reaches withEvent, which can read
        // intParameter itself.
        switch (e.argument)
        {
            case AnimationEventArgument.Int when inv.withInt != null: inv.withInt(target, e.intParameter); return;
            case AnimationEventArgument.Float when inv.withFloat != null: inv.withFloat(target, e.floatParameter); return;
            case AnimationEventArgument.String when inv.withString != null: inv.withString(target, e.stringParameter); return;
            // A bool travels in intParameter as 1 or 0.
            case AnimationEventArgument.Bool when inv.withBool != null: inv.withBool(target, e.intParameter != 0); return;
        }
        if (inv.withEvent != null) inv.withEvent(target, e);
        else inv.none?.Invoke(target);
    }

    private static Invoker? Find(Type type, string name, AnimationEventArgument argument)
    {
        var key = (type, name, argument);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var found = Resolve(type, name, argument);
            Cache[key] = found;
            return found;
        }
    }

    private static Invoker? Resolve(Type type, string name, AnimationEventArgument argument)
    {
        // None leaves this null, so a one-parameter method can then match only by taking the whole
        // AnimationEvent.
        var want = argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.String => typeof(string),
            AnimationEventArgument.Bool => typeof(bool),
            _ => null,
        };
        MethodInfo? typed = null, noArgs = null, withEvent = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the derived type up, one level at a time, because reflection on a derived
        // type leaves out its base types' private methods. With ??= the most derived match of each
        // shape wins. The walk ends early only on a typed match, since nothing further up could
        // outrank it.
        for (var t = type; t != null && t != typeof(Behaviour) && typed == null; t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && want != null && ps[0].ParameterType == want) { typed ??= m; }
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(AnimationEvent)) withEvent ??= m;
                else if (ps.Length == 0) noArgs ??= m;
            }
        // Shape outranks depth: for an Int event, Hit(int) on a base class is chosen over Hit() on
        // the derived one.
        var chosen = typed ?? withEvent ?? noArgs;
        if (chosen == null) return null;
        var inv = new Invoker();
        var owner = chosen.DeclaringType!;
        var ps0 = chosen.GetParameters();
        if (ps0.Length == 0)
            inv.none = (Action<object>)Make(nameof(Wrap0), owner).Invoke(null, [chosen])!;
        else
        {
            var arg = ps0[0].ParameterType;
            // Reflection runs only here, to build the wrapper; the delegate it returns is then
            // called directly. Its type follows arg, which makes the casts below valid.
            var d = Make(nameof(Wrap1), owner, arg).Invoke(null, [chosen])!;
            if (arg == typeof(int)) inv.withInt = (Action<object, int>)d;
            else if (arg == typeof(float)) inv.withFloat = (Action<object, float>)d;
            else if (arg == typeof(string)) inv.withString = (Action<object, string?>)d;
            else if (arg == typeof(bool)) inv.withBool = (Action<object, bool>)d;
            else inv.withEvent = (Action<object, AnimationEvent>)d;
        }
        return inv;
    }

    /// <summary>
    /// Finds the wrapper by name alone, so Wrap0 and Wrap1 must each stay a single overload; a
    /// second would make GetMethod throw.
    /// </summary>
    private static MethodInfo Make(string name, params Type[] args) =>
        typeof(AnimationEventDispatcher).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);

    private static Action<object> Wrap0<T>(MethodInfo m) where T : class
    {
        // An open delegate takes the instance as its first argument, so one serves every object of
        // the type. T is the declaring type, so the cast also holds for receivers of derived
        // types.
        var d = m.CreateDelegate<Action<T>>();
        return o => d((T)o);
    }

    private static Action<object, TArg> Wrap1<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (o, a) => d((T)o, a);
    }
}
