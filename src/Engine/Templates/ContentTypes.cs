using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Upright.Engine.Templates;

/// <summary>
/// The types content reflects over (components, data assets and the plain classes and structs their members hold),
/// each with its members kept for reflection, and how to make the lists and event lists that content fills. The
/// project's source generator names them (a typeof: a build compiled ahead of time keeps exactly what is named), and
/// the component registry adds those it is given. Content cannot fill a type no one named, in any build, so a type
/// the generator misses fails the content tests instead of only the published game.
/// </summary>
public static class ContentTypes
{
    /// <summary>What content reaches of such a type: its fields, properties, methods and constructors (not its nested types).</summary>
    public const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private sealed class Known([DynamicallyAccessedMembers(Reflected)] Type type)
    {
        [DynamicallyAccessedMembers(Reflected)]
        public readonly Type Type = type;
    }

    private static readonly ConcurrentDictionary<Type, Known> known = new();
    private static readonly ConcurrentDictionary<Assembly, ConcurrentQueue<Known>> byAssembly = new();
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> lists = new();

    /// <summary>Names a type whose members content may set (generated code and the component registry call it).</summary>
    public static void Add([DynamicallyAccessedMembers(Reflected)] Type type)
    {
        var k = new Known(type);
        if (known.TryAdd(type, k)) byAssembly.GetOrAdd(type.Assembly, _ => new()).Enqueue(k);
    }

    /// <summary>Called by generated code only: how to make a list for a member of this type (List, IReadOnlyList, ...).</summary>
    public static void AddList(Type memberType, Func<int, IList> create) => lists[memberType] = create;

    /// <summary>Adds to the registry the content types named in an assembly.</summary>
    internal static void AddNamedTo(ComponentRegistry registry, Assembly assembly, Func<Type, bool> isContent)
    {
        if (!byAssembly.TryGetValue(assembly, out var q)) return;
        foreach (var k in q)
            if (isContent(k.Type)) registry.AddType(k.Type);
    }

    /// <summary>The type, with its members kept for reflection; null when no one named it.</summary>
    [return: DynamicallyAccessedMembers(Reflected)]
    internal static Type? Find(Type type)
    {
        ContentAccessors.Prepare(type);
        return known.TryGetValue(type, out var k) ? k.Type : null;
    }

    /// <summary>
    /// The base type with its members kept, for walks up a content type's bases: the engine's Component and
    /// DataAsset, or a base that is named itself (the generator names every base of what it names); else null.
    /// </summary>
    [return: DynamicallyAccessedMembers(Reflected)]
    internal static Type? BaseOf(Type type)
    {
        var b = type.BaseType;
        if (b == null || b == typeof(object) || b == typeof(ValueType)) return null;
        if (b == typeof(Component)) return typeof(Component);
        if (b == typeof(DataAsset)) return typeof(DataAsset);
        return Find(b);
    }

    /// <summary>How to make a list for a member of type <paramref name="memberType"/> holding <paramref name="element"/>; null when no one named it.</summary>
    internal static Func<int, IList>? ListMaker(Type memberType, Type element)
    {
        ContentAccessors.Prepare(element);
        return lists.GetValueOrDefault(memberType);
    }

    /// <summary>How to make an event list of this type (EventList, or EventList of a value); null when no one named it.</summary>
    internal static Func<object>? EventListMaker(Type type)
    {
        if (type == typeof(EventList)) return static () => new EventList();
        ContentAccessors.Prepare(type.GetGenericArguments()[0]);
        return ContentAccessors.FactoryOf(type);
    }

    internal static string NotNamed(Type type) =>
        $"{TemplateLoader.TypeName(type)} is not named by the content generator (a public or internal type of a project that runs it)";
}
