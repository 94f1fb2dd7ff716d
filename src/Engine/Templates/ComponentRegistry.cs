using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Upright.Engine.Templates;

/// <summary>
/// The component and data asset types that content may name, by simple name ("BoxCollider") or full name
/// ("Upright.Engine.BoxCollider"). Two types sharing a simple name must be written with their full name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly object gate = new();
    private readonly HashSet<Type> types = [];
    private readonly Dictionary<string, List<Entry>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> byFullName = new(StringComparer.Ordinal);

    // Holds the type with its members kept: content creates it and sets its members by name.
    private sealed class Entry([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type)
    {
        [DynamicallyAccessedMembers(ContentTypes.Reflected)]
        public readonly Type Type = type;
    }

    /// <summary>The engine's types; the host adds the game's assembly at start-up.</summary>
    public static ComponentRegistry Default { get; } = new(typeof(Component).Assembly);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        foreach (var a in assemblies) AddAssembly(a);
    }

    /// <summary>Adds the component and data asset types that the assembly's source generator named.</summary>
    /// <exception cref="ArgumentException">The assembly has no generated content types.</exception>
    public void AddAssembly(Assembly assembly)
    {
        if (!ContentAccessors.HasGenerated(assembly))
            throw new ArgumentException($"{assembly.GetName().Name} has no generated content types (it does not run Upright.Generators)", nameof(assembly));
        ContentTypes.AddNamedTo(this, assembly, IsContentType);
    }

    /// <summary>Adds one type (tests register only their own fixtures this way).</summary>
    public void AddType([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type)
    {
        if (!IsContentType(type)) throw new ArgumentException($"{type.FullName} is neither a component nor a data asset", nameof(type));
        lock (gate)
        {
            if (!types.Add(type)) return;
            ContentTypes.Add(type);
            var entry = new Entry(type);
            if (!bySimpleName.TryGetValue(type.Name, out var list)) bySimpleName[type.Name] = list = [];
            list.Add(entry);
            byFullName[FullName(type)] = entry;
        }
    }

    /// <summary>Finds a type deriving from (or implementing) <paramref name="baseType"/> by name.</summary>
    public bool TryFind(string name, Type baseType, [NotNullWhen(true)][DynamicallyAccessedMembers(ContentTypes.Reflected)] out Type? type, out string error)
    {
        type = null;
        error = "";
        lock (gate)
        {
            if (byFullName.TryGetValue(name, out var full) && baseType.IsAssignableFrom(full.Type))
            {
                type = full.Type;
                return true;
            }
            var matches = bySimpleName.TryGetValue(name, out var list) ? list.Where(e => baseType.IsAssignableFrom(e.Type)).ToList() : [];
            if (matches.Count == 1)
            {
                type = matches[0].Type;
                return true;
            }
            var kind = baseType == typeof(DataAsset) || baseType.IsSubclassOf(typeof(DataAsset)) ? "data asset" : "component";
            error = matches.Count == 0
                ? $"unknown {kind} type '{name}'"
                : $"{kind} type name '{name}' is ambiguous ({string.Join(", ", matches.Select(e => FullName(e.Type)).Order(StringComparer.Ordinal))}): use the full name";
            return false;
        }
    }

    private static bool IsContentType(Type t) =>
        t.IsClass && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters &&
        (t.IsSubclassOf(typeof(Component)) || t.IsSubclassOf(typeof(DataAsset)));

    internal static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
}
