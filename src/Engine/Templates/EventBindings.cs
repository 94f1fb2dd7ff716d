/*
 * Turns event bindings read from content into listeners on a component's event list. EventValue
 * makes or takes the list, then asks each EventBinding for a delegate; the binding finds its
 * target through the template instance, picks a component and method there, and shapes the
 * delegate by the method's parameters. A binding without a target or method is logged and skipped,
 * so the others still attach. Methods holds the overload rule, which Create applies itself when
 * component type and method were not both given in advance.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;

namespace Upright.Engine.Templates;

/// <summary>The bindings of an event list field: each calls a method on a component of the clone (or the scene).</summary>
internal sealed class EventValue(Func<object> newList, EventBinding[] bindings) : ValueBuilder
{
    public override object Build(TemplateInstance? inst)
    {
        var list = (IPersistentEvents)newList();
        Bind(list, inst);
        return list;
    }

    /// <summary>Adds to the list the component already holds (it may be read-only), or sets a new one.</summary>
    public void BindInto(ContentMember member, object target, TemplateInstance? inst)
    {
        // Null fails this test too, so a null member gets a new list when it has a setter and
        // throws when it has none.
        if (member.Get(target) is not IPersistentEvents list)
        {
            if (member.Set == null) throw new InvalidOperationException("the read-only event list is null");
            list = (IPersistentEvents)newList();
            member.Set(target, list);
        }
        // Nothing here clears the list, so binding the same target twice adds its listeners twice.
        Bind(list, inst);
    }

    private void Bind(IPersistentEvents list, TemplateInstance? inst)
    {
        foreach (var b in bindings)
            if (b.Create(inst, list) is { } listener) list.AddPersistent(listener);
    }
}

internal sealed class EventBinding
{
    /// <summary>
    /// The method name and argument settings are fixed once the binding is made, so the result
    /// depends on the component's concrete type alone. A null is stored too, which spares a second
    /// search of a type without the method.
    /// </summary>
    private readonly ConcurrentDictionary<Type, MethodInfo?> methodsByType = new();

    public required Where Where { get; init; }
    public string? TargetPath { get; init; }
    public string? FindName { get; init; }
    public required string MethodName { get; init; }
    public Type? EventArgument { get; init; }

    /// <summary>The component type to call, when the file tells it (or the template's components do).</summary>
    [DynamicallyAccessedMembers(ContentTypes.Reflected)]
    public Type? ComponentType { get; init; }

    /// <summary>The method on <see cref="ComponentType"/>, found when the file was read.</summary>
    public MethodInfo? Method { get; init; }

    /// <summary>A fixed argument written in content, for a one-parameter method.</summary>
    public ValueBuilder? Argument { get; init; }

    private string TargetText => TargetPath != null ? $"'{TargetPath}'" : $"the scene object '{FindName}'";

    public Delegate? Create(TemplateInstance? inst, IPersistentEvents list)
    {
        // A path is looked up inside the clone, a name in the whole scene. Without an instance
        // there is neither, and the binding is left out.
        var go = inst == null ? null : TargetPath != null ? inst.Resolve(TargetPath) : inst.Scene.Find(FindName!);
        if (go == null)
        {
            Log.Error($"{Where}: no target {TargetText} for '{MethodName}'; the binding is left out");
            return null;
        }
        Component? component = null;
        var method = Method;
        if (ComponentType != null && method != null) component = go.GetComponent(ComponentType);
        else
        {
            // The first component, in the object's order, that has a fitting method wins; a later
            // one with the same method is not called.
            foreach (var c in go.Components)
            {
                if (ComponentType != null && !ComponentType.IsInstanceOfType(c)) continue;
                var type = c.GetType();
                if (!methodsByType.TryGetValue(type, out method))
                    method = methodsByType[type] = Methods.Find(type, MethodName, EventArgument, Argument != null, out _);
                if (method != null) { component = c; break; }
            }
        }
        if (component == null || method == null)
        {
            Log.Error($"{Where}: {TargetText} has no component with a method '{MethodName}'; the binding is left out");
            return null;
        }
        var parameters = method.GetParameters();
        // A method without parameters is bound as a plain Action, even when the event carries a
        // value, which is then dropped.
        if (parameters.Length == 0) return Delegate.CreateDelegate(typeof(Action), component, method);
        if (Argument != null)
        {
            // Built once, at binding time: each raise of the event passes this same value.
            var arg = Argument.Build(inst);
            var m = method;
            var c = component;
            return new Action(() => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, [arg], null));
        }
        return list.Listener(component, method);
    }
}

internal static class Methods
{
    /// <summary>
    /// An instance method returning nothing that an event can call: with a fixed argument, one parameter;
    /// for an event with a value, one parameter that takes it, else none; otherwise none.
    /// </summary>
    public static MethodInfo? Find([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, string name, Type? eventArgument, bool hasArgument, out string? problem)
    {
        problem = null;
        var candidates = new List<MethodInfo>();
        var returnsValue = false;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Each level is asked for its own methods only, because reflection on a derived type does
        // not return the private methods of its bases.
        for (var t = type; t != null && t != typeof(object); t = ContentTypes.BaseOf(t))
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                // The walk goes from derived to base, so an override is kept and the base method
                // it overrides is skipped as the same one.
                if (m.ReturnType != typeof(void)) returnsValue = true;
                else if (!candidates.Any(c => c.GetBaseDefinition() == m.GetBaseDefinition())) candidates.Add(m);
            }
        MethodInfo? found;
        if (hasArgument)
        {
            var one = candidates.Where(m => m.GetParameters().Length == 1).ToList();
            if (one.Count > 1)
            {
                problem = $"{type.Name}.{name} has several one-parameter overloads; a fixed argument needs exactly one";
                return null;
            }
            found = one.FirstOrDefault();
        }
        else
        {
            // For an event with an int, Set(int) is preferred to Set(); the latter is the fallback
            // below.
            found = eventArgument == null ? null
                : candidates.FirstOrDefault(m => m.GetParameters() is [var p] && Accepts(p.ParameterType, eventArgument));
            found ??= candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        }
        // The problem stays null when no method has that name, so callers must test the result and
        // not the problem.
        if (found == null && returnsValue) problem = $"{type.Name}.{name} returns a value; events call methods that return nothing";
        return found;
    }

    /// <summary>
    /// A delegate can pass a string to an object parameter, but not an int, which would need
    /// boxing; value types must match exactly.
    /// </summary>
    private static bool Accepts(Type parameter, Type argument) =>
        parameter == argument || (!argument.IsValueType && parameter.IsAssignableFrom(argument));

    public static string Wanted(Type? eventArgument, bool hasArgument) =>
        hasArgument ? "taking one argument"
        : eventArgument != null ? $"taking {eventArgument.Name} or nothing"
        : "taking no arguments";
}
