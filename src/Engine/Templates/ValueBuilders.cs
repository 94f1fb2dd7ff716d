using System.Collections;
using System.Reflection;

namespace Upright.Engine.Templates;

/// <summary>
/// A value read from content, ready to be produced for each clone without touching JSON again.
/// The clone is null while a data asset is read: only values without object references appear there.
/// </summary>
internal abstract class ValueBuilder
{
    public abstract object? Build(TemplateInstance? inst);

    /// <summary>True when every clone may share the built object (it is immutable or a shared asset).</summary>
    public virtual bool IsConstant => false;
}

internal sealed class ConstantValue(object? value) : ValueBuilder
{
    public static readonly ConstantValue Null = new(null);
    public object? Value => value;
    public override object? Build(TemplateInstance? inst) => value;
    public override bool IsConstant => true;
}

/// <summary>A fresh array per clone, so clones never share a list they might change.</summary>
internal sealed class ArrayValue : ValueBuilder
{
    private readonly Type arrayType;
    private readonly ValueBuilder[] items;
    private readonly Array? prototype;

    public ArrayValue(Type arrayType, ValueBuilder[] items)
    {
        this.arrayType = arrayType;
        this.items = items;
        if (items.All(i => i.IsConstant)) prototype = Fill(null);
    }

    public override object Build(TemplateInstance? inst) => prototype != null ? (Array)prototype.Clone() : Fill(inst);

    private Array Fill(TemplateInstance? inst)
    {
        // From the member's own array type, which the build has: a new array type made here might not be.
        var a = Array.CreateInstanceFromArrayType(arrayType, items.Length);
        for (var i = 0; i < items.Length; i++) a.SetValue(items[i].Build(inst), i);
        return a;
    }
}

internal sealed class ListValue(Func<int, IList> newList, ValueBuilder[] items) : ValueBuilder
{
    public override object Build(TemplateInstance? inst)
    {
        var list = newList(items.Length);
        foreach (var item in items) list.Add(item.Build(inst));
        return list;
    }
}

/// <summary>A plain class or struct written as a JSON object.</summary>
internal sealed class ObjectValue : ValueBuilder
{
    private readonly Func<object>? create;
    private readonly ConstructorInfo? ctor;
    private readonly ValueBuilder[] ctorArgs;
    private readonly MemberAssignment[] members;
    private readonly object? shared;

    public ObjectValue(Type type, Func<object>? create, ConstructorInfo? ctor, ValueBuilder[] ctorArgs, MemberAssignment[] members)
    {
        this.create = create;
        this.ctor = ctor;
        this.ctorArgs = ctorArgs;
        this.members = members;
        // A boxed struct is copied wherever it is stored, so one box can serve every clone.
        if (type.IsValueType && ctorArgs.All(a => a.IsConstant) && members.All(m => m.Value.IsConstant)) shared = Make(null);
    }

    public override bool IsConstant => shared != null;

    public override object Build(TemplateInstance? inst) => shared ?? Make(inst);

    private object Make(TemplateInstance? inst)
    {
        object target;
        if (ctor != null)
        {
            var args = new object?[ctorArgs.Length];
            for (var i = 0; i < args.Length; i++) args[i] = ctorArgs[i].Build(inst);
            target = ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        else target = create!();
        foreach (var m in members) m.Apply(target, inst);
        return target;
    }
}

internal enum RefKind { GameObject, Transform, Component }

/// <summary>An object of the same clone, by its path from the clone's root (checked when the file was read).</summary>
internal sealed class PathRefValue(string path, RefKind kind, Type componentType, Where where) : ValueBuilder
{
    public override object? Build(TemplateInstance? inst)
    {
        var go = inst?.Resolve(path);
        if (go == null)
        {
            Log.Error($"{where}: no object '{path}' in the clone");
            return null;
        }
        return Pick(go, kind, componentType, where);
    }

    internal static object? Pick(GameObject go, RefKind kind, Type componentType, Where where)
    {
        switch (kind)
        {
            case RefKind.GameObject: return go;
            case RefKind.Transform: return go.Transform;
            default:
                var c = go.GetComponent(componentType);
                if (c == null) Log.Error($"{where}: object '{go.Transform.Path}' has no {componentType.Name}");
                return c;
        }
    }
}

/// <summary>A scene object found by name when the clone is made (outside the template).</summary>
internal sealed class FindRefValue(string name, RefKind kind, Type componentType, Where where) : ValueBuilder
{
    public override object? Build(TemplateInstance? inst)
    {
        var go = inst?.Scene.Find(name);
        if (go == null)
        {
            Log.Error($"{where}: no active object named '{name}' in the scene");
            return null;
        }
        return PathRefValue.Pick(go, kind, componentType, where);
    }
}

/// <summary>Sets one member of a component, plain object or data asset.</summary>
internal sealed class MemberAssignment
{
    private readonly ContentMember member;
    private readonly ValueBuilder value;
    private readonly Where where;

    public MemberAssignment(ContentMember member, ValueBuilder value, Where where)
    {
        this.member = member;
        this.value = value;
        this.where = where;
        // Found while the file is read (on the thread that reads it), not while the first clone is being made.
        if (value is not EventValue) _ = member.Set;
    }

    public ValueBuilder Value => value;

    public void Apply(object target, TemplateInstance? inst)
    {
        try
        {
            if (value is EventValue events) events.BindInto(member, target, inst);
            else member.Set!(target, value.Build(inst));
        }
        catch (Exception e) when (e is not TemplateException)
        {
            throw where.Error($"setting it failed: {e.Message}", e);
        }
    }
}
