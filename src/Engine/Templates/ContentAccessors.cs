using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Upright.Engine.Templates;

/// <summary>
/// Getters and setters of content members written by the project's source generator (Upright.Generators),
/// keyed by declaring type and member name, found through the assembly's <see cref="ContentAccessorSourceAttribute"/>
/// the first time one of its types is bound. The loader takes these before it would compile an accessor of its own.
/// </summary>
public static class ContentAccessors
{
    private static readonly ConcurrentDictionary<(Type, string), (Func<object, object?> Get, Action<object, object?>? Set)> all = new();

    private static readonly ConcurrentDictionary<Type, Func<object>> factories = new();
    private static readonly ConcurrentDictionary<Type, Action> pending = new();
    private static readonly ConcurrentDictionary<Assembly, bool> assemblies = new();

    /// <summary>Called by generated code only: how to add a type's accessors, run when they are first wanted.</summary>
    public static void AddType([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type declaringType, Action addAccessors)
    {
        ContentTypes.Add(declaringType);
        pending[declaringType] = addAccessors;
    }

    /// <summary>Called by generated code only.</summary>
    public static void Add(Type declaringType, string memberName, Func<object, object?> get, Action<object, object?>? set) =>
        all[(declaringType, memberName)] = (get, set);

    /// <summary>Called by generated code only: makes a plain content object with its parameterless constructor.</summary>
    public static void AddFactory(Type type, Func<object> create) => factories[type] = create;

    /// <summary>The generated constructor call of a plain class or struct that content writes as an object.</summary>
    internal static Func<object>? FactoryOf(Type type)
    {
        Prepare(type);
        return factories.GetValueOrDefault(type);
    }

    // Under one lock: a second thread must not look a type up while the first is still adding its accessors.
    internal static void Prepare(Type type)
    {
        lock (assemblies)
        {
            Register(type.Assembly);
            if (pending.TryRemove(type, out var add)) add();
        }
    }

    /// <summary>Registers what the generator wrote into the assembly, once; false when it wrote nothing there.</summary>
    internal static bool HasGenerated(Assembly assembly)
    {
        lock (assemblies)
        {
            Register(assembly);
            return assemblies[assembly];
        }
    }

    private static void Register(Assembly assembly)
    {
        if (assemblies.ContainsKey(assembly)) return;
        var any = false;
        foreach (var source in assembly.GetCustomAttributes<ContentAccessorSourceAttribute>())
            if (Activator.CreateInstance(source.Source) is IContentAccessorSource s)
            {
                s.Register();
                any = true;
            }
        assemblies[assembly] = any;
    }

    internal static bool TryFind(MemberInfo member, out Func<object, object?> get, out Action<object, object?>? set)
    {
        if (member.DeclaringType is { } d) Prepare(d);
        if (member.DeclaringType is { } t && all.TryGetValue((t, member.Name), out var found))
        {
            (get, set) = found;
            return true;
        }
        get = null!;
        set = null;
        return false;
    }
}

/// <summary>What the generator writes into an assembly: registers its types' accessors.</summary>
public interface IContentAccessorSource
{
    void Register();
}

/// <summary>Names an assembly's generated <see cref="IContentAccessorSource"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ContentAccessorSourceAttribute([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type source) : Attribute
{
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Source { get; } = source;
}
