/*
 * Checks the direction of references between the layers, and that the physics library stays out of
 * the engine's visible API. Each forbidden pair is looked up in the table of layers and tested
 * twice: against the references in the compiled assembly's metadata and against those written in
 * its project file. Two further tests guard Jitter2: one reads how the engine's project file
 * references the package, the other walks the engine's visible types and members by reflection and
 * takes their signatures apart down to element types and generic arguments. The project files are
 * read from the repository, so the tests need the sources as well as the built assemblies.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Upright.Tests;

/// <summary>
/// The arrows between the layers point down only: the program uses the game and the Raylib backend, both use the
/// engine, and the engine keeps its physics library to itself. A reference that turns an arrow round fails here,
/// whether it is written in a project file or compiled into an assembly.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// The typeof picks the assembly to inspect, and the project path is relative to the repository
    /// root. The first column of Forbidden must be one of these keys, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, (Assembly Assembly, string Project)> layers = new()
    {
        ["Upright.Engine"] = (typeof(Scene).Assembly, "src/Engine/Upright.Engine.csproj"),
        ["Upright.Engine.Desktop"] = (typeof(RaylibSceneRenderer).Assembly, "src/Engine.Desktop/Upright.Engine.Desktop.csproj"),
        ["Upright.Game"] = (typeof(GameLauncher).Assembly, "src/Game/Upright.Game.csproj"),
    };

    /// <summary>
    /// Names are compared whole and without regard to case, so "upright" matches the program's
    /// assembly but not "Upright.Engine".
    /// </summary>
    public static TheoryData<string, string> Forbidden => new()
    {
        { "Upright.Engine", "Raylib-cs" },
        { "Upright.Engine", "Upright.Game" },
        { "Upright.Engine", "Upright.Engine.Desktop" },
        { "Upright.Engine", "upright" },
        { "Upright.Game", "Raylib-cs" },
        { "Upright.Game", "Upright.Engine.Desktop" },
        { "Upright.Game", "Jitter2" },
        { "Upright.Game", "upright" },
        { "Upright.Engine.Desktop", "Upright.Game" },
        { "Upright.Engine.Desktop", "upright" },
    };

    [Theory, MemberData(nameof(Forbidden))]
    public void A_layer_does_not_reference_what_is_above_it_or_beside_it(string layer, string forbidden)
    {
        var (assembly, project) = layers[layer];
        // Raylib-cs's assembly is named Raylib-cs; its package too.
        Assert.DoesNotContain(forbidden, CompiledReferences(assembly.Location), StringComparer.OrdinalIgnoreCase);
        // The compiler leaves out references that no code uses, so the metadata alone would miss
        // one that is only written down. The project file shows it.
        Assert.DoesNotContain(forbidden, ProjectReferences(project), StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_engine_compiles_its_physics_library_in_for_itself_only()
    {
        // Single makes the test fail as well when the package is no longer referenced or is
        // referenced twice.
        var jitter = XDocument.Load(Path.Combine(TextTests.RepoRoot(), layers["Upright.Engine"].Project))
            .Descendants("PackageReference").Single(p => (string?)p.Attribute("Include") == "Jitter2");
        // With its compile assets private, projects that reference the engine cannot compile
        // against Jitter2 through it, while its runtime files still reach them.
        Assert.Equal("compile", (string?)jitter.Attribute("PrivateAssets"));
    }

    [Fact]
    public void No_public_or_protected_member_of_the_engine_shows_a_physics_library_type()
    {
        // Leaks are gathered and not asserted one at a time, so one failing run lists them
        // together.
        var leaks = new List<string>();
        foreach (var type in typeof(Scene).Assembly.GetTypes().Where(IsVisible))
        {
            foreach (var t in TypesOf(type)) Check(t, $"{type.FullName} (its base or interfaces)");
            // NonPublic is needed to reach protected members; IsVisible then drops the private and
            // internal ones. DeclaredOnly reports a member at the type that declares it, not again
            // at each subclass.
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var m in type.GetMembers(all).Where(IsVisible))
            foreach (var t in SignatureOf(m))
                Check(t, $"{type.FullName}.{m.Name}");
        }
        Assert.True(leaks.Count == 0, "Jitter2 in the engine's public surface:\n" + string.Join("\n", leaks.Distinct()));

        void Check(Type t, string where)
        {
            foreach (var part in Parts(t))
                if (part.Assembly.GetName().Name == "Jitter2") leaks.Add($"{where}: {part.FullName}");
        }
    }

    /// <summary>
    /// Reads the names from the file's metadata. ToArray runs the query before the stream and the
    /// reader are disposed; a lazy result would read from them too late.
    /// </summary>
    private static IEnumerable<string> CompiledReferences(string dll)
    {
        using var stream = File.OpenRead(dll);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToArray();
    }

    /// <summary>Package names and the assembly names of referenced projects, as written in the project file.</summary>
    private static IEnumerable<string> ProjectReferences(string project)
    {
        var doc = XDocument.Load(Path.Combine(TextTests.RepoRoot(), project));
        foreach (var p in doc.Descendants("PackageReference")) yield return (string)p.Attribute("Include")!;
        foreach (var p in doc.Descendants("ProjectReference"))
        {
            // Include paths are relative to the referencing project's folder. Without an
            // AssemblyName element the assembly takes the project file's name, so
            // Upright.Game.csproj gives "Upright.Game".
            var referenced = XDocument.Load(Path.Combine(TextTests.RepoRoot(), Path.GetDirectoryName(project)!, (string)p.Attribute("Include")!));
            yield return referenced.Descendants("AssemblyName").FirstOrDefault()?.Value
                         ?? Path.GetFileNameWithoutExtension((string)p.Attribute("Include")!);
        }
    }

    private static bool IsVisible(Type t)
    {
        // A nested type is only as visible as the types around it: a public class inside an
        // internal one passes the first step and fails at its declaring type.
        for (var x = t; x != null; x = x.DeclaringType)
            if (!(x.IsPublic || x.IsNestedPublic || x.IsNestedFamily || x.IsNestedFamORAssem)) return false;
        return true;
    }

    /// <summary>
    /// A property counts as visible when any accessor is, so a public getter with a private setter
    /// is checked. Nested types fall to the last case, because GetTypes already lists them on their
    /// own.
    /// </summary>
    private static bool IsVisible(MemberInfo m) => m switch
    {
        MethodBase b => b.IsPublic || b.IsFamily || b.IsFamilyOrAssembly,
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(nonPublic: true).Any(a => IsVisible(a)),
        EventInfo e => e.AddMethod is { } add && IsVisible(add),
        _ => false,
    };

    /// <summary>
    /// Constraints are included because "where T : SomeType" shows that type to callers just as a
    /// base class does.
    /// </summary>
    private static IEnumerable<Type> TypesOf(Type type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var g in type.IsGenericTypeDefinition ? type.GetGenericArguments() : [])
        foreach (var c in g.GetGenericParameterConstraints()) yield return c;
    }

    private static IEnumerable<Type> SignatureOf(MemberInfo m) => m switch
    {
        MethodBase b => b.GetParameters().Select(p => p.ParameterType)
            .Concat(b is MethodInfo mi ? [mi.ReturnType] : [])
            .Concat(b.IsGenericMethodDefinition ? b.GetGenericArguments().SelectMany(g => g.GetGenericParameterConstraints()) : []),
        FieldInfo f => [f.FieldType],
        PropertyInfo p => [p.PropertyType, .. p.GetIndexParameters().Select(i => i.ParameterType)],
        EventInfo e => [e.EventHandlerType!],
        _ => [],
    };

    /// <summary>A type and every type it is made of: elements of arrays, pointers and references, generic arguments.</summary>
    private static IEnumerable<Type> Parts(Type t)
    {
        // A bare T names no concrete type; its constraints are gathered by TypesOf and
        // SignatureOf.
        if (t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var p in Parts(t.GetElementType()!)) yield return p;
            yield break;
        }
        // For Dictionary<string, List<X>[]> this yields the dictionary, string, List<X> and X; the
        // array itself is only unwrapped.
        yield return t;
        if (t.IsGenericType)
            foreach (var a in t.GetGenericArguments())
            foreach (var p in Parts(a))
                yield return p;
    }
}
