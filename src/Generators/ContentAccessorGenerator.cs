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
        var types = found.Where(t => t != null).Cast<INamedTypeSymbol>()
            .Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default)
            .Where(t => IsContentType(t) && Nameable(t, compilation.Assembly))
            .OrderBy(t => t.ToDisplayString(Full), System.StringComparer.Ordinal)
            .ToList();
        if (types.Count == 0) return null;

        var types_ = new StringBuilder();
        var register = new StringBuilder();
        var externs = new StringBuilder();
        var n = 0;
        var r = 0;
        foreach (var type in types)
        {
            var t = type.ToDisplayString(Full);
            var method = $"R{r++}";
            types_.Append($"        global::Upright.Engine.Templates.ContentAccessors.AddType(typeof({t}), {method});\n");
            register.Append($"    private static void {method}()\n    {{\n");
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
                    name = field.MetadataName;
                    memberType = field.Type.ToDisplayString(Full);
                    if (Reachable(field.DeclaredAccessibility) && !field.IsImplicitlyDeclared)
                    {
                        get = $"static o => (({t})o).{Escape(field.Name)}";
                        if (!field.IsReadOnly) set = $"static (o, v) => (({t})o).{Escape(field.Name)} = ({memberType})v";
                    }
                    else
                    {
                        var f = $"F{n++}";
                        externs.Append($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{name}\")]\n")
                               .Append($"    private static extern ref {memberType} {f}({t} o);\n");
                        get = $"static o => {f}(({t})o)";
                        if (!field.IsReadOnly) set = $"static (o, v) => {f}(({t})o) = ({memberType})v";
                    }
                }
                else if (member is IPropertySymbol property)
                {
                    if (property.IsIndexer || property.GetMethod == null || property.ReturnsByRef || property.ReturnsByRefReadonly) continue;
                    var marked = HasAttribute(property, SerializeFieldName);
                    if (property.GetMethod.DeclaredAccessibility != Accessibility.Public && !marked) continue;
                    if (!Nameable(property.Type, compilation.Assembly)) continue;
                    name = property.MetadataName;
                    memberType = property.Type.ToDisplayString(Full);
                    if (Reachable(property.GetMethod.DeclaredAccessibility)) get = $"static o => (({t})o).{Escape(property.Name)}";
                    else
                    {
                        var g = $"G{n++}";
                        externs.Append($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{property.GetMethod.MetadataName}\")]\n")
                               .Append($"    private static extern {memberType} {g}({t} o);\n");
                        get = $"static o => {g}(({t})o)";
                    }
                    var setter = property.SetMethod;
                    if (setter != null && !setter.IsInitOnly && (setter.DeclaredAccessibility == Accessibility.Public || marked))
                    {
                        if (Reachable(setter.DeclaredAccessibility)) set = $"static (o, v) => (({t})o).{Escape(property.Name)} = ({memberType})v";
                        else
                        {
                            var s = $"S{n++}";
                            externs.Append($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{setter.MetadataName}\")]\n")
                                   .Append($"    private static extern void {s}({t} o, {memberType} value);\n");
                            set = $"static (o, v) => {s}(({t})o, ({memberType})v)";
                        }
                    }
                }
                else continue;
                register.Append($"        global::Upright.Engine.Templates.ContentAccessors.Add(typeof({t}), \"{name}\", {get}, {set ?? "null"});\n");
            }
            register.Append("    }\n\n");
        }

        return $$"""
            // <auto-generated/> by Upright.Generators.ContentAccessorGenerator
            #nullable disable
            #pragma warning disable CS0618, CS8019

            [assembly: global::Upright.Engine.Templates.ContentAccessorSource(typeof(global::Upright.Generated.ContentAccessorSource))]

            namespace Upright.Generated;

            // Found by the loader through the assembly's attribute when it first binds one of its types; each type's
            // accessors are made when that type is first asked for. (No module initializer: instrumented builds for
            // fuzzing must not run code before their harness is up.)
            internal sealed class ContentAccessorSource : global::Upright.Engine.Templates.IContentAccessorSource
            {
                public void Register()
                {
            {{types_}}    }

            {{register}}{{externs}}}

            """;
    }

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
