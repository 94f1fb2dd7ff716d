using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Upright.Generators;

/// <summary>
/// Writes, for every component and data asset class of the project, getters and setters of the members that
/// content may set (public fields and properties, and those marked [SerializeField]) and registers them when the
/// assembly loads: the template loader then binds fields without compiling expressions at start-up. Members it
/// cannot name from generated code (private nested types, init-only setters) are left to the loader's own way.
/// </summary>
[Generator]
public sealed class ContentAccessorGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Upright.Engine.Core.Component";
    private const string DataAssetName = "Upright.Engine.Templates.DataAsset";
    private const string SerializeFieldName = "Upright.Engine.Templates.SerializeFieldAttribute";

    private static readonly SymbolDisplayFormat Full = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider.CreateSyntaxProvider(
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => ctx.SemanticModel.GetDeclaredSymbol(ctx.Node) as INamedTypeSymbol);
        context.RegisterSourceOutput(classes.Collect().Combine(context.CompilationProvider), static (spc, pair) =>
        {
            var (found, compilation) = pair;
            var source = Generate(found, compilation);
            if (source != null) spc.AddSource("ContentAccessors.g.cs", source);
        });
    }

    private static string? Generate(IEnumerable<INamedTypeSymbol?> found, Compilation compilation)
    {
        var content = found.Where(t => t != null).Cast<INamedTypeSymbol>()
            .Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
            .Where(t => IsContentType(t) && Nameable(t, compilation.Assembly))
            .ToList();
        var types = content.Concat(PlainTypes(content, compilation.Assembly))
            .OrderBy(t => t.ToDisplayString(Full), System.StringComparer.Ordinal)
            .ToList();
        if (types.Count == 0) return null;

        var types_ = new StringBuilder();
        var register = new StringBuilder();
        var externs = new StringBuilder();
        var n = 0;
        var r = 0;
        var memberTypes = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var type in types)
        {
            var t = type.ToDisplayString(Full);
            var method = $"R{r++}";
            var isStruct = type.TypeKind == TypeKind.Struct;
            // A boxed struct is written in place, as reflection would: a cast would write to a copy.
            var target = isStruct ? $"global::System.Runtime.CompilerServices.Unsafe.Unbox<{t}>(o)" : $"(({t})o)";
            var byRef = isStruct ? $"ref {target}" : $"({t})o";
            var self = isStruct ? $"ref {t} o" : $"{t} o";
            types_.Append($"        global::Upright.Engine.Templates.ContentAccessors.AddType(typeof({t}), {method});\n");
            register.Append($"    private static void {method}()\n    {{\n");
            if (!IsContentType(type) && HasFactory(type, compilation.Assembly))
                register.Append($"        global::Upright.Engine.Templates.ContentAccessors.AddFactory(typeof({t}), static () => new {t}());\n");
            foreach (var member in type.GetMembers())
            {
                if (member.IsStatic) continue;
                string name, memberType, get;
                string? set = null;
                if (member is IFieldSymbol field)
                {
                    if (field.IsConst || HasAttribute(field, "System.NonSerializedAttribute")) continue;
                    var marked = HasAttribute(field, SerializeFieldName);
                    if (field.DeclaredAccessibility != Accessibility.Public && !marked) continue;
                    if (!Nameable(field.Type, compilation.Assembly)) continue;
                    memberTypes.Add(field.Type);
                    name = field.MetadataName;
                    memberType = field.Type.ToDisplayString(Full);
                    if (Reachable(field.DeclaredAccessibility) && !field.IsImplicitlyDeclared)
                    {
                        get = $"static o => (({t})o).{Escape(field.Name)}";
                        if (!field.IsReadOnly) set = $"static (o, v) => {target}.{Escape(field.Name)} = ({memberType})v";
                    }
                    else
                    {
                        var f = $"F{n++}";
                        externs.Append($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{name}\")]\n")
                               .Append($"    private static extern ref {memberType} {f}({self});\n");
                        get = $"static o => {f}({byRef})";
                        if (!field.IsReadOnly) set = $"static (o, v) => {f}({byRef}) = ({memberType})v";
                    }
                }
                else if (member is IPropertySymbol property)
                {
                    if (property.IsIndexer || property.GetMethod == null || property.ReturnsByRef || property.ReturnsByRefReadonly) continue;
                    var marked = HasAttribute(property, SerializeFieldName);
                    if (property.GetMethod.DeclaredAccessibility != Accessibility.Public && !marked) continue;
                    if (!Nameable(property.Type, compilation.Assembly)) continue;
                    memberTypes.Add(property.Type);
                    name = property.MetadataName;
                    memberType = property.Type.ToDisplayString(Full);
                    if (Reachable(property.GetMethod.DeclaredAccessibility)) get = $"static o => (({t})o).{Escape(property.Name)}";
                    else
                    {
                        var g = $"G{n++}";
                        externs.Append($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{property.GetMethod.MetadataName}\")]\n")
                               .Append($"    private static extern {memberType} {g}({self});\n");
                        get = $"static o => {g}({byRef})";
                    }
                    var setter = property.SetMethod;
                    if (setter != null && !setter.IsInitOnly && (setter.DeclaredAccessibility == Accessibility.Public || marked))
                    {
                        if (Reachable(setter.DeclaredAccessibility)) set = $"static (o, v) => {target}.{Escape(property.Name)} = ({memberType})v";
                        else
                        {
                            var s = $"S{n++}";
                            externs.Append($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{setter.MetadataName}\")]\n")
                                   .Append($"    private static extern void {s}({self}, {memberType} value);\n");
                            set = $"static (o, v) => {s}({byRef}, ({memberType})v)";
                        }
                    }
                }
                else continue;
                register.Append($"        global::Upright.Engine.Templates.ContentAccessors.Add(typeof({t}), \"{name}\", {get}, {set ?? "null"});\n");
            }
            register.Append("    }\n\n");
        }

        // The lists and event lists content fills: made by generated code, so that no generic type is made at run time.
        var makers = new StringBuilder();
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var memberType in memberTypes.OrderBy(t => t.ToDisplayString(Full), System.StringComparer.Ordinal))
            AddMakers(memberType, seen, makers);

        // Named after the assembly: one that sees another's internals (the tests) must not see two of one name.
        var source = new string(compilation.AssemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray()) + "ContentAccessors";

        return $$"""
            // <auto-generated/> by Upright.Generators.ContentAccessorGenerator
            #nullable disable
            #pragma warning disable CS0618, CS8019

            [assembly: global::Upright.Engine.Templates.ContentAccessorSource(typeof(global::Upright.Generated.{{source}}))]

            namespace Upright.Generated;

            // Found by the loader through the assembly's attribute when it first binds one of its types; each type's
            // accessors are made when that type is first asked for. (No module initializer: instrumented builds for
            // fuzzing must not run code before their harness is up.)
            internal sealed class {{source}} : global::Upright.Engine.Templates.IContentAccessorSource
            {
                public void Register()
                {
            {{types_}}{{makers}}    }

            {{register}}{{externs}}}

            """;
    }

    /// <summary>
    /// Classes and structs of this assembly that content writes as JSON objects inside a content type's members
    /// (an animation curve, a colour block, a shop item), with the types they hold in turn and their bases.
    /// </summary>
    private static IEnumerable<INamedTypeSymbol> PlainTypes(List<INamedTypeSymbol> content, IAssemblySymbol here)
    {
        var found = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        var queue = new Queue<INamedTypeSymbol>(content);
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            foreach (var member in type.GetMembers())
            {
                if (member.IsStatic) continue;
                var memberType = member switch
                {
                    IFieldSymbol f when !f.IsConst && !f.IsReadOnly && (f.DeclaredAccessibility == Accessibility.Public || HasAttribute(f, SerializeFieldName)) => f.Type,
                    IPropertySymbol p when !p.IsIndexer && p.SetMethod != null && (p.DeclaredAccessibility == Accessibility.Public || HasAttribute(p, SerializeFieldName)) => p.Type,
                    _ => null,
                };
                if (memberType == null) continue;
                foreach (var candidate in Held(memberType))
                    for (var c = candidate; c != null && IsPlain(c, here); c = c.BaseType)
                        if (found.Add(c)) queue.Enqueue(c);
            }
        }
        return found;
    }

    private static readonly string[] ListShapes =
    [
        "System.Collections.Generic.List<T>", "System.Collections.Generic.IList<T>", "System.Collections.Generic.IReadOnlyList<T>",
        "System.Collections.Generic.ICollection<T>", "System.Collections.Generic.IReadOnlyCollection<T>", "System.Collections.Generic.IEnumerable<T>",
    ];

    private const string EventListName = "Upright.Engine.Core.EventList<T>";

    // A list or event list member type, and those inside it (a list of arrays of lists), each once.
    private static void AddMakers(ITypeSymbol type, HashSet<ITypeSymbol> seen, StringBuilder to)
    {
        if (!seen.Add(type)) return;
        switch (type)
        {
            case IArrayTypeSymbol array:
                AddMakers(array.ElementType, seen, to);
                break;
            case INamedTypeSymbol { IsGenericType: true } generic:
                var t = generic.ToDisplayString(Full);
                var shape = generic.OriginalDefinition.ToDisplayString();
                if (generic.TypeArguments.Length == 1 && System.Array.IndexOf(ListShapes, shape) >= 0)
                {
                    var item = generic.TypeArguments[0].ToDisplayString(Full);
                    to.Append($"        global::Upright.Engine.Templates.ContentTypes.AddList(typeof({t}), static n => new global::System.Collections.Generic.List<{item}>(n));\n");
                }
                else if (shape == EventListName)
                    to.Append($"        global::Upright.Engine.Templates.ContentAccessors.AddFactory(typeof({t}), static () => new {t}());\n");
                foreach (var a in generic.TypeArguments) AddMakers(a, seen, to);
                break;
        }
    }

    // The named types a member's type is made of: an array's element, a list's items, a nullable's value.
    private static IEnumerable<INamedTypeSymbol> Held(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                foreach (var t in Held(array.ElementType)) yield return t;
                break;
            case INamedTypeSymbol { IsGenericType: true } generic:
                foreach (var a in generic.TypeArguments)
                foreach (var t in Held(a)) yield return t;
                break;
            case INamedTypeSymbol named:
                yield return named;
                break;
        }
    }

    private static bool IsPlain(INamedTypeSymbol t, IAssemblySymbol here) =>
        t.TypeKind is TypeKind.Class or TypeKind.Struct && !t.IsStatic && !t.IsAbstract && !t.IsGenericType && !t.IsRefLikeType
        && t.SpecialType == SpecialType.None && !IsContentType(t)
        && SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, here) && Nameable(t, here)
        && !InGeneric(t) && !t.ToDisplayString().StartsWith("System", System.StringComparison.Ordinal);

    private static bool InGeneric(INamedTypeSymbol t)
    {
        for (var c = t.ContainingType; c != null; c = c.ContainingType)
            if (c.IsGenericType) return true;
        return false;
    }

    // A parameterless constructor that generated code may call (a struct always has one).
    private static bool HasFactory(INamedTypeSymbol t, IAssemblySymbol here) =>
        t.TypeKind == TypeKind.Struct
        || (t.InstanceConstructors.Any(c => c.Parameters.Length == 0 && Reachable(c.DeclaredAccessibility))
            && !t.GetMembers().Any(m => m is IFieldSymbol { IsRequired: true } or IPropertySymbol { IsRequired: true }));

    private static bool IsContentType(INamedTypeSymbol t)
    {
        if (t.TypeKind != TypeKind.Class || t.IsGenericType || t.IsStatic) return false;
        for (var c = t.ContainingType; c != null; c = c.ContainingType)
            if (c.IsGenericType) return false;
        for (var b = t.BaseType; b != null; b = b.BaseType)
        {
            var name = b.ToDisplayString();
            if (name == ComponentName || name == DataAssetName) return true;
        }
        return false;
    }

    // Members the generated class may touch directly: it lives in the same assembly, outside the type.
    private static bool Reachable(Accessibility a) =>
        a is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;

    /// <summary>Whether generated code in this assembly can write the type's name.</summary>
    private static bool Nameable(ITypeSymbol type, IAssemblySymbol here)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                return Nameable(array.ElementType, here);
            case ITypeParameterSymbol or IPointerTypeSymbol or IFunctionPointerTypeSymbol or IErrorTypeSymbol:
                return false;
            case INamedTypeSymbol { IsRefLikeType: true }:
                return false;
            case INamedTypeSymbol named:
                for (var t = named; t != null; t = t.ContainingType)
                {
                    var ok = t.DeclaredAccessibility switch
                    {
                        Accessibility.Public => true,
                        Accessibility.Internal or Accessibility.ProtectedOrInternal => SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, here),
                        Accessibility.NotApplicable => true,
                        _ => false,
                    };
                    if (!ok) return false;
                }
                return named.TypeArguments.All(a => Nameable(a, here));
            default:
                return type.SpecialType != SpecialType.None;
        }
    }

    private static bool HasAttribute(ISymbol symbol, string name) =>
        symbol.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == name);

    private static string Escape(string name) => SyntaxFacts(name) ? "@" + name : name;

    private static bool SyntaxFacts(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None;
}
