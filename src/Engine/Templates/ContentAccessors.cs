using System.Collections.Concurrent;

namespace Upright.Engine.Templates;

/// <summary>
/// Getters and setters of content members written by the project's source generator (Upright.Generators) and
/// registered when their assembly loads, keyed by declaring type and member name. The loader takes these
/// before it would compile an accessor of its own.
/// </summary>
public static class ContentAccessors
{
    private static readonly ConcurrentDictionary<(Type, string), (Func<object, object?> Get, Action<object, object?>? Set)> all = new();

    /// <summary>Called by generated code only.</summary>
    public static void Add(Type declaringType, string memberName, Func<object, object?> get, Action<object, object?>? set) =>
        all[(declaringType, memberName)] = (get, set);

    internal static bool TryFind(System.Reflection.MemberInfo member, out Func<object, object?> get, out Action<object, object?>? set)
    {
        if (member.DeclaringType is { } t && all.TryGetValue((t, member.Name), out var found))
        {
            (get, set) = found;
            return true;
        }
        get = null!;
        set = null;
        return false;
    }

    /// <summary>How many members have generated accessors (for tests).</summary>
    public static int Count => all.Count;
}
