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
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    /// <summary>The engine's types; the host adds the game's assembly at start-up.</summary>
    public static ComponentRegistry Default { get; } = new(typeof(Component).Assembly);

    public ComponentRegistry(params Assembly[] assemblies)
    {
        foreach (var a in assemblies) AddAssembly(a);
    }

    public void AddAssembly(Assembly assembly)
    {
        Type?[] found;
        try { found = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { found = e.Types; }
        foreach (var t in found)
            if (t != null && IsContentType(t)) AddType(t);
    }

    /// <summary>Adds one type (tests register only their own fixtures this way).</summary>
    public void AddType(Type type)
    {
        if (!IsContentType(type)) throw new ArgumentException($"{type.FullName} is neither a component nor a data asset", nameof(type));
        lock (gate)
        {
            if (!types.Add(type)) return;
            if (!bySimpleName.TryGetValue(type.Name, out var list)) bySimpleName[type.Name] = list = [];
            list.Add(type);
            byFullName[FullName(type)] = type;
        }
    }

    /// <summary>Finds a type deriving from (or implementing) <paramref name="baseType"/> by name.</summary>
    public bool TryFind(string name, Type baseType, [NotNullWhen(true)] out Type? type, out string error)
    {
        type = null;
        error = "";
        lock (gate)
        {
            if (byFullName.TryGetValue(name, out var full) && baseType.IsAssignableFrom(full))
            {
                type = full;
                return true;
            }
            var matches = bySimpleName.TryGetValue(name, out var list) ? list.Where(baseType.IsAssignableFrom).ToList() : [];
            if (matches.Count == 1)
            {
                type = matches[0];
                return true;
            }
            var kind = baseType == typeof(DataAsset) || baseType.IsSubclassOf(typeof(DataAsset)) ? "data asset" : "component";
            error = matches.Count == 0
                ? $"unknown {kind} type '{name}'"
                : $"{kind} type name '{name}' is ambiguous ({string.Join(", ", matches.Select(FullName).Order(StringComparer.Ordinal))}): use the full name";
            return false;
        }
    }

    private static bool IsContentType(Type t) =>
        t.IsClass && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters &&
        (t.IsSubclassOf(typeof(Component)) || t.IsSubclassOf(typeof(DataAsset)));

    internal static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
}
