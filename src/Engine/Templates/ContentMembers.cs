using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Upright.Engine.Templates;

/// <summary>A field or property that content may set; its accessors are the generated ones (<see cref="ContentAccessors"/>)
/// or else compiled on first use, then reused by every clone.</summary>
internal sealed class ContentMember
{
    private Func<object, object?>? get;
    private Action<object, object?>? set;

    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required MemberInfo Member { get; init; }

    /// <summary>False for read-only members: only an event list held there can take content (its bindings).</summary>
    public required bool CanSet { get; init; }

    public Func<object, object?> Get => get ??= ContentMembers.CompileGetter(Member);

    public Action<object, object?>? Set => CanSet ? set ??= ContentMembers.CompileSetter(Member) : null;
}

/// <summary>
/// Which members of a type content can set: public fields, public settable properties, and non-public
/// fields or properties marked [SerializeField]. The engine's own base members are not content.
/// </summary>
internal sealed class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, ContentMembers> cache = new();
    private readonly Dictionary<string, ContentMember> byName = new(StringComparer.Ordinal);

    public static ContentMembers Of([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type) =>
        cache.TryGetValue(type, out var m) ? m : cache.GetOrAdd(type, new ContentMembers(type));

    private ContentMembers([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(DataAsset) && t != typeof(ValueType); t = ContentTypes.BaseOf(t))
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                var marked = f.IsDefined(typeof(SerializeFieldAttribute));
                if (!f.IsPublic && !marked) continue;
                var name = f.Name;
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    // [field: SerializeField] on an auto-property: content uses the property's name.
                    var end = name.IndexOf('>');
                    if (!name.StartsWith('<') || end < 2) continue;
                    name = name[1..end];
                }
                Add(new ContentMember
                {
                    Name = name, Type = f.FieldType, Member = f, CanSet = !f.IsInitOnly,
                });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod == null) continue;
                var marked = p.IsDefined(typeof(SerializeFieldAttribute));
                if (!p.GetMethod.IsPublic && !marked) continue;
                Add(new ContentMember
                {
                    Name = p.Name, Type = p.PropertyType, Member = p,
                    CanSet = p.SetMethod != null && (p.SetMethod.IsPublic || marked),
                });
            }
        }
    }

    // The most derived declaration wins, as in C#.
    private void Add(ContentMember m) => byName.TryAdd(m.Name, m);

    public ContentMember? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>A member whose name differs only in case, for "did you mean" hints.</summary>
    public string? SimilarName(string name) =>
        byName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));

    internal static Func<object, object?> CompileGetter(MemberInfo m)
    {
        if (ContentAccessors.TryFind(m, out var generated, out _)) return generated;
        var declaring = m.DeclaringType!;
        if (declaring.IsValueType) return m is FieldInfo f ? f.GetValue : ((PropertyInfo)m).GetValue;
        try
        {
            var o = Expression.Parameter(typeof(object));
            var access = Expression.MakeMemberAccess(Expression.Convert(o, declaring), m);
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), o).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return m is FieldInfo f ? f.GetValue : ((PropertyInfo)m).GetValue;
        }
    }

    internal static Action<object, object?> CompileSetter(MemberInfo m)
    {
        if (ContentAccessors.TryFind(m, out _, out var generated) && generated != null) return generated;
        var declaring = m.DeclaringType!;
        // Boxed structs are filled in place by reflection; a compiled setter would write to a copy.
        if (declaring.IsValueType) return m is FieldInfo f ? f.SetValue : ((PropertyInfo)m).SetValue;
        try
        {
            var o = Expression.Parameter(typeof(object));
            var v = Expression.Parameter(typeof(object));
            var memberType = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            var target = Expression.MakeMemberAccess(Expression.Convert(o, declaring), m);
            var body = Expression.Assign(target, Expression.Convert(v, memberType));
            return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return m is FieldInfo f ? f.SetValue : ((PropertyInfo)m).SetValue;
        }
    }
}
