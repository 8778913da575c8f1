using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Copies the writable instance fields a type and its bases declare outside the engine (a game
/// behaviour's own state, not the engine's bookkeeping) from one object to another, through a
/// compiled delegate per type, so a copy allocates nothing. Read-only fields and fields marked
/// <see cref="KeepOnReuseAttribute"/> are left alone.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> s_copiers = new();
    private static readonly Assembly s_engine = typeof(Component).Assembly;

    /// <summary>An object of the type made without its constructor, with the source's fields.</summary>
    public static object Snapshot(object source)
    {
        var copy = RuntimeHelpers.GetUninitializedObject(source.GetType());
        For(source.GetType())(source, copy);
        return copy;
    }

    /// <summary>Copies from <paramref name="source"/> onto <paramref name="target"/> (both of one type).</summary>
    public static void Copy(object source, object target) => For(target.GetType())(source, target);

    private static Action<object, object> For(Type type) => s_copiers.GetOrAdd(type, Build);

    private static Action<object, object> Build(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
        for (var t = type; t != null && t.Assembly != s_engine; t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(KeepOnReuseAttribute), false)) continue;
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
            }
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { s, d }, body), src, dst).Compile();
    }
}

/// <summary>A field a restarting pooled instance keeps from one show to the next (what outlives a life, such as a name others know it by).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnReuseAttribute : Attribute
{
}
