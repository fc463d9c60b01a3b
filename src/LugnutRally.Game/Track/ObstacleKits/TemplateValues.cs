using System.Linq.Expressions;
using System.Reflection;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// Puts a kept component's plain state (every value and text field of its own type, private ones
/// included) back to its template's. Compiled once per type, so a reset allocates nothing, and a
/// field added to the type later is reset without anyone remembering to.
/// References are left to the caller: they point at the copy's own parts or at things it made.
/// </summary>
public static class TemplateValues
{
    private static readonly Dictionary<Type, Delegate> Copiers = new();

    public static void Copy<T>(T template, T copy) where T : Component
    {
        if (!Copiers.TryGetValue(typeof(T), out var copier)) Copiers[typeof(T)] = copier = Build<T>();
        ((Action<T, T>)copier)(template, copy);
    }

    /// <summary>The fields <see cref="Copy{T}"/> sets: declared on <typeparamref name="T"/> and its bases short of the engine's own.</summary>
    public static IEnumerable<FieldInfo> PlainFields(Type t)
    {
        for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string)))
                    yield return f;
    }

    private static Action<T, T> Build<T>() where T : Component
    {
        var from = Expression.Parameter(typeof(T), "template");
        var to = Expression.Parameter(typeof(T), "copy");
        var body = PlainFields(typeof(T)).Select(f => (Expression)Expression.Assign(Expression.Field(to, f), Expression.Field(from, f))).ToList();
        if (body.Count == 0) body.Add(Expression.Empty());
        return Expression.Lambda<Action<T, T>>(Expression.Block(body), from, to).Compile();
    }
}
