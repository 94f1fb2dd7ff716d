/*
 * Supplies a scene's shared services to its components. Instances are bound under a type, and
 * Inject later writes them into the members marked with InjectAttribute, so a required binding
 * must exist before Inject runs. The bindings belong to one container, while the reflected member
 * lists are cached per component type and shared by all containers.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Upright.Engine.Core;

/// <summary>Marks a field the scene's container fills before the component's creation step.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    public bool Optional { get; init; }
}

/// <summary>Single-instance bindings and field injection; one per scene.</summary>
public sealed class Container
{
    private readonly Dictionary<Type, object> bindings = [];
    private static readonly Dictionary<Type, MemberInfo[]> memberCache = [];

    public void Bind<T>(T instance) where T : class => Bind(typeof(T), instance);

    /// <summary>
    /// The given type is the exact lookup key: an instance bound under an interface isn't found
    /// under its own class. A second binding of a type throws and leaves the first in place.
    /// </summary>
    public void Bind(Type type, object instance)
    {
        if (!type.IsInstanceOfType(instance)) throw new ArgumentException($"{instance.GetType().Name} is not a {type.Name}");
        if (!bindings.TryAdd(type, instance)) throw new InvalidOperationException($"{type.Name} is already bound");
    }

    public bool IsBound(Type type) => bindings.ContainsKey(type);

    public T Resolve<T>() where T : class =>
        TryResolve(typeof(T), out var o) ? (T)o : throw new InvalidOperationException($"nothing is bound to {typeof(T).Name}");

    public bool TryResolve(Type type, out object instance) => bindings.TryGetValue(type, out instance!);

    /// <summary>Fills every [Inject] member of the object; a required one without a binding is an error.</summary>
    public void Inject(Component target)
    {
        // Members are filled one by one, so when a required one throws, those before it keep their
        // new values.
        foreach (var m in MembersOf(target.GetType()))
        {
            var attr = m.GetCustomAttribute<InjectAttribute>()!;
            var type = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            if (!bindings.TryGetValue(type, out var value))
            {
                // Skipping leaves the member with whatever value it already had.
                if (attr.Optional) continue;
                throw new InvalidOperationException($"{target.GetType().Name}.{m.Name}: nothing is bound to {type.Name}");
            }
            if (m is FieldInfo fi) fi.SetValue(target, value);
            else ((PropertyInfo)m).SetValue(target, value);
        }
    }

    private static MemberInfo[] MembersOf([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type)
    {
        lock (memberCache)
        {
            if (memberCache.TryGetValue(type, out var ms)) return ms;
            var list = new List<MemberInfo>();
            // DeclaredOnly with a walk up the base types also reaches private members of base
            // classes, which reflection on the derived type leaves out.
            for (var t = type; t != null && t != typeof(object); t = ContentTypes.BaseOf(t))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                list.AddRange(t.GetFields(flags).Where(f => f.IsDefined(typeof(InjectAttribute))));
                // A marked property without a setter is left out silently.
                list.AddRange(t.GetProperties(flags).Where(p => p.IsDefined(typeof(InjectAttribute)) && p.CanWrite));
            }
            ms = list.ToArray();
            memberCache[type] = ms;
            return ms;
        }
    }
}

/// <summary>The scene's installer: binds its services before any other component is created.</summary>
public abstract class SceneInstaller : Component
{
    public abstract void InstallBindings(Container container);
}
