/*
 * Turns JSON values into typed value builders, led by the .NET type of the field, constructor
 * parameter or method argument that will receive them. CompileMembers matches each key to a member
 * and hands its value to CompileValue, which picks a reader by type and calls itself again for
 * list items, nested objects and fixed event arguments. Mismatches are thrown as errors from the
 * Where passed along, so a message can name the exact spot. Object references and event bindings
 * are checked against the template's tree, so they need a non-null root. Resolved assets go into a
 * cache shared with the surrounding load call, which takes them out again if it fails.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Upright.Engine.Templates;

public sealed partial class TemplateLoader
{
    /// <summary>
    /// Reads the members of a component, plain object or data asset. <paramref name="root"/> is the template's
    /// tree, against which references are checked; null in data assets, where references cannot be.
    /// </summary>
    private MemberAssignment[] CompileMembers([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, JsonElement obj, Where w, TemplateNode? root, string[] skip) =>
        CompileMembers(type, obj.EnumerateObject().Where(p => !skip.Contains(p.Name)).Select(p => (p.Name, p.Value, w.Key(p.Name))), root);

    /// <summary>Members given one by one, each with its own place (a variant's fields and its parent's differ in file).</summary>
    private MemberAssignment[] CompileMembers([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, IEnumerable<(string Name, JsonElement Value, Where At)> fields, TemplateNode? root)
    {
        var members = ContentMembers.Of(type);
        var list = new List<MemberAssignment>();
        foreach (var (name, value, at) in fields)
        {
            var m = ResolveMember(type, members, name, at);
            // The member's declared type, not the shape of the JSON, decides how the value is
            // read. The place is kept with the assignment as well as used for errors during
            // compiling.
            list.Add(new MemberAssignment(m, CompileValue(m.Type, value, at, root), at));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Finds the member for a key or throws, so callers never get null. An unknown key is an error
    /// rather than being skipped, which is what brings a misspelt field name to light.
    /// </summary>
    private static ContentMember ResolveMember(Type type, ContentMembers members, string key, Where at)
    {
        var m = members.Find(key);
        if (m == null)
        {
            var similar = members.SimilarName(key);
            throw at.Error(similar != null
                ? $"{TypeName(type)} has no field '{key}' (did you mean '{similar}'?)"
                : $"{TypeName(type)} has no field '{key}' (public, or marked [SerializeField])");
        }
        // Event lists pass even without a setter, while any other member that cannot be set is
        // refused here, before its value is compiled.
        if (!m.CanSet && !IsEventList(m.Type)) throw at.Error($"'{key}' of {TypeName(type)} is read-only");
        return m;
    }

    /// <summary>
    /// Chooses the reader for one value. The order of the tests matters: null first, then exact
    /// simple types, then registered resolvers, then engine types, then collections, and plain
    /// objects last, because the later tests are broader and would catch types meant for an earlier
    /// one.
    /// </summary>
    private ValueBuilder CompileValue(Type type, JsonElement v, Where w, TemplateNode? root)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // For an event list null means the same as [], a list with no bindings, since the
            // member may be read-only and unable to take a null.
            if (IsEventList(type)) return new EventValue(EventListMaker(type, w), []);
            // Must run before Nullable is unwrapped below: int? accepts null, but once it has
            // become int the two can no longer be told apart.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return ConstantValue.Null;
            throw w.Error($"null is not {Expected(type)}");
        }
        // From here on int? is read exactly like int.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(bool)) return new ConstantValue(ReadBool(v, w));
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : throw w.Error($"expected a string, got {Where.Kind(v)}");
        if (type == typeof(float)) return new ConstantValue(ReadFloat(v, w));
        if (type == typeof(double)) return new ConstantValue(ReadDouble(v, w));
        // The limits passed to ReadInteger make the narrowing cast lossless, here and in the
        // integer cases below. For a byte field, 300 is reported as out of range instead of
        // wrapping to 44.
        if (type == typeof(int)) return new ConstantValue((int)ReadInteger(v, w, int.MinValue, int.MaxValue));
        if (type == typeof(long)) return new ConstantValue(ReadInteger(v, w, long.MinValue, long.MaxValue));
        if (type == typeof(short)) return new ConstantValue((short)ReadInteger(v, w, short.MinValue, short.MaxValue));
        if (type == typeof(byte)) return new ConstantValue((byte)ReadInteger(v, w, byte.MinValue, byte.MaxValue));
        if (type == typeof(uint)) return new ConstantValue((uint)ReadInteger(v, w, uint.MinValue, uint.MaxValue));
        // An enum is neither primitive nor in the exact types above, so it has to be caught before
        // IsPlain, which would accept an enum declared outside System.
        if (type.IsEnum) return new ConstantValue(ReadEnum(type, v, w));
        if (type == typeof(Vector2)) { var f = ReadFloats(v, 2, w); return new ConstantValue(new Vector2(f[0], f[1])); }
        if (type == typeof(Vector3)) return new ConstantValue(ReadVector3(v, w));
        if (type == typeof(Vector4)) { var f = ReadFloats(v, 4, w); return new ConstantValue(new Vector4(f[0], f[1], f[2], f[3])); }
        if (type == typeof(Quaternion)) return new ConstantValue(ReadRotation(v, w));
        if (type == typeof(Color)) return new ConstantValue(ReadColor(v, w));

        // Resolvers are asked before the template, data asset, component and collection cases, so
        // registering one for such a type replaces the built-in reading. They cannot replace the
        // simple types, vectors, rotations or colours handled above.
        if (FindResolver(type) is { } resolver) return new ConstantValue(ResolveAsset(type, resolver, v, w));
        if (type == typeof(ObjectTemplate))
        {
            if (v.ValueKind != JsonValueKind.String) throw w.Error($"expected a template path like \"rooms/room_01.json\", got {Where.Kind(v)}");
            return new ConstantValue(TemplateAt(Normalize(v.GetString(), w), w, nesting: false));
        }
        if (type.IsSubclassOf(typeof(DataAsset)) || type == typeof(DataAsset))
        {
            // A string names a separate asset file, while an object is the asset itself written in
            // place. The inline one is created with no cache key, as it has no path of its own.
            if (v.ValueKind == JsonValueKind.String) return new ConstantValue(AssetAt(Normalize(v.GetString(), w), type, w));
            if (v.ValueKind == JsonValueKind.Object) return new ConstantValue(CreateAsset(v, type, w, w.File, cacheKey: null));
            throw w.Error($"expected a data asset path or an inline object, got {Where.Kind(v)}");
        }
        // Has to come before the plain object case, or an event list could be read as an object
        // with fields.
        if (IsEventList(type)) return CompileEvents(type, v, w, root);
        if (type == typeof(GameObject)) return CompileRef(type, RefKind.GameObject, v, w, root);
        if (type == typeof(Transform)) return CompileRef(type, RefKind.Transform, v, w, root);
        if (type.IsSubclassOf(typeof(Component)) || type == typeof(Component)) return CompileRef(type, RefKind.Component, v, w, root);

        // Items are compiled by the same method with the element type, so nested collections work
        // and null is judged per element: [null] is accepted for a List<string> but refused for an
        // int[].
        if (ElementType(type, out var isList) is { } element)
        {
            if (v.ValueKind != JsonValueKind.Array) throw w.Error($"expected an array, got {Where.Kind(v)}");
            var items = new ValueBuilder[v.GetArrayLength()];
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Each item gets its own indexed place, so an error points at the item and not at
                // the whole array.
                items[i] = CompileValue(element, item, w.Index(i), root);
                i++;
            }
            // The maker is looked up with the declared type, which may be an interface such as
            // IReadOnlyList<T>. If none is known, loading stops here with an error instead of
            // failing when the value is built.
            return isList
                ? new ListValue(ContentTypes.ListMaker(type, element) ?? throw w.Error(ContentTypes.NotNamed(type)), items)
                : new ArrayValue(type, items);
        }
        // An interface field takes a component of the object referred to.
        if (type.IsInterface && v.ValueKind == JsonValueKind.Object) return CompileRef(type, RefKind.Component, v, w, root);
        // Find must know the type before its members are reflected over; a type it does not know
        // is reported here.
        if (IsPlain(type)) return CompileObject(ContentTypes.Find(type) ?? throw w.Error(ContentTypes.NotNamed(type)), v, w, root);
        throw w.Error($"content cannot set a field of type {TypeName(type)}");
    }

    /// <summary>
    /// Covers both the form without an argument and EventList&lt;T&gt;, whose single type argument
    /// is the type the event passes on.
    /// </summary>
    private static bool IsEventList(Type t) =>
        t == typeof(EventList) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventList<>));

    /// <summary>The element type of an array or list field; <paramref name="isList"/>: a List is made for it (else an array).</summary>
    private static Type? ElementType(Type type, out bool isList)
    {
        isList = false;
        // Only one-dimensional arrays count. An int[][] works, as its element type int[] is
        // compiled in turn, but an int[,] gives null and so is not read as a list.
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        // The interfaces listed are ones that List<T> implements, so a List can be assigned to any
        // of them. Sets and dictionaries give null and end up refused by IsPlain because of their
        // namespace.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
        {
            isList = true;
            return type.GetGenericArguments()[0];
        }
        return null;
    }

    private static Func<object> EventListMaker(Type type, Where w) => ContentTypes.EventListMaker(type) ?? throw w.Error(ContentTypes.NotNamed(type));

    /// <summary>
    /// Decides which types may be filled field by field: concrete classes and structs outside the
    /// System namespaces. Primitives with no reader of their own, such as char or ulong, are turned
    /// away here and reach the final error in CompileValue.
    /// </summary>
    private static bool IsPlain(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !t.IsByRef && !t.ContainsGenericParameters
        && t != typeof(object) && t != typeof(decimal) && t != typeof(Type) && !t.IsSubclassOf(typeof(Delegate))
        && !t.IsSubclassOf(typeof(MemberInfo)) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Settles how an instance will be created, then compiles the remaining keys as member
    /// assignments. Either create or ctor is set, not both, and ctorArgs stays empty unless ctor is
    /// used.
    /// </summary>
    private ValueBuilder CompileObject([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, JsonElement v, Where w, TemplateNode? root)
    {
        if (v.ValueKind != JsonValueKind.Object) throw w.Error($"expected an object with the fields of {TypeName(type)}, got {Where.Kind(v)}");
        var members = ContentMembers.Of(type);
        Func<object>? create = null;
        ConstructorInfo? ctor = null;
        var ctorArgs = Array.Empty<ValueBuilder>();
        // Keys already used as constructor arguments; CompileMembers skips them so that a value is
        // not compiled and assigned a second time.
        var consumed = new HashSet<string>(StringComparer.Ordinal);
        // A generated factory wins over reflection. Structs come next because they can be created
        // without a declared constructor, so a record struct takes this way too and has its
        // members set afterwards.
        if (ContentAccessors.FactoryOf(type) is { } generated) create = generated;
        else if (type.IsValueType) create = () => Activator.CreateInstance(type)!;
        else if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            create = () => Activator.CreateInstance(type, nonPublic: true)!;
        else
        {
            // A positional record: its constructor's parameters are named like its members.
            ctor = type.GetConstructors()
                .OrderByDescending(c => c.GetParameters().Length)
                .FirstOrDefault(c => c.GetParameters().All(p => p.Name != null && members.Find(p.Name) != null));
            // Public constructors are tried from the longest down, and one is taken only if each
            // of its parameters matches a member. For a record with parameters A and B = 3, the
            // input {"A": 1} gives the arguments 1 and 3, marks A as consumed and leaves no
            // assignments.
            if (ctor == null) throw w.Error($"{TypeName(type)} needs a parameterless constructor, or one whose parameters are named like its fields");
            var ps = ctor.GetParameters();
            ctorArgs = new ValueBuilder[ps.Length];
            for (var i = 0; i < ps.Length; i++)
            {
                var p = ps[i];
                if (v.TryGetProperty(p.Name!, out var arg))
                {
                    ctorArgs[i] = CompileValue(p.ParameterType, arg, w.Key(p.Name!), root);
                    consumed.Add(p.Name!);
                }
                // Left out: its default, or the type's zero (a constructor invoked with null gets that for a struct).
                else ctorArgs[i] = new ConstantValue(p.HasDefaultValue ? p.DefaultValue : null);
            }
        }
        var assignments = CompileMembers(type, v, w, root, [.. consumed]);
        return new ObjectValue(type, create, ctor, ctorArgs, assignments);
    }

    /// <summary>
    /// Compiles a reference to an object or to one of its components. A "ref" path is checked
    /// against the tree at once; a "find" name is only stored, to be looked up later.
    /// </summary>
    private ValueBuilder CompileRef(Type type, RefKind kind, JsonElement v, Where w, TemplateNode? root)
    {
        const string shape = "{\"ref\": \"Path/To/Object\"} (or {\"find\": \"Name\"} for a scene object)";
        if (v.ValueKind != JsonValueKind.Object) throw w.Error($"expected {shape}, got {Where.Kind(v)}");
        if (root == null) throw w.Error("data assets cannot refer to objects; only templates can");
        string? path = null, find = null, componentName = null;
        foreach (var p in v.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw w.Error($"\"{p.Name}\" takes a string, got {Where.Kind(p.Value)}");
            switch (p.Name)
            {
                // Slashes at either end are dropped before the path is mapped from the root, so
                // "/A/B/" and "A/B" mean the same object.
                case "ref": path = w.FromRoot(p.Value.GetString()!.Trim('/')); break;
                case "find": find = p.Value.GetString()!; break;
                case "component": componentName = p.Value.GetString()!; break;
                default: throw w.Error($"unknown key \"{p.Name}\" in a reference; expected {shape}");
            }
        }
        // True when both are missing or both are given, so exactly one of "ref" and "find" gets
        // through. "component" on its own is not enough.
        if ((path == null) == (find == null)) throw w.Error($"expected {shape}");

        var wanted = type;
        if (componentName != null)
        {
            if (kind != RefKind.Component) throw w.Error($"\"component\" only applies to component fields, not to a {type.Name}");
            if (!registry.TryFind(componentName, typeof(Component), out var named, out var error)) throw w.Error(error);
            // A named component may only narrow the field's type. Without this check the reference
            // could give a component that the field cannot hold.
            if (!type.IsAssignableFrom(named)) throw w.Error($"{named.Name} is not a {TypeName(type)}");
            wanted = named;
        }
        // The name is not checked against the tree; kind, wanted type and place travel with it for
        // the later lookup.
        if (find != null) return new FindRefValue(find, kind, wanted, w);

        var node = TemplateTree.Find(root, path!) ?? throw w.Error($"no object '{path}' in this template (paths start below the root)");
        // For a GameObject or Transform it is enough that the object exists, so no component is
        // searched for.
        if (kind != RefKind.Component) return new PathRefValue(path!, kind, type, w);
        // Works on distinct types, not on instances: two components of the same type are one
        // match, while two different types that both fit the field are ambiguous. The result
        // stores the concrete type found, which may be more specific than the field's.
        var matches = TemplateTree.Components(node).Select(c => c.Type).Where(wanted.IsAssignableFrom).Distinct().ToList();
        if (matches.Count == 0) throw w.Error($"object '{Describe(path!)}' has no {TypeName(wanted)} ({TemplateTree.ComponentList(node)})");
        if (matches.Count > 1)
            throw w.Error($"object '{Describe(path!)}' has several components that are a {TypeName(wanted)} ({string.Join(", ", matches.Select(m => m.Name))}); add \"component\": \"<type>\"");
        return new PathRefValue(path!, kind, matches[0], w);
    }

    /// <summary>
    /// Makes the root readable in messages, where its path would otherwise show as nothing or a
    /// dot.
    /// </summary>
    private static string Describe(string path) => path is "" or "." ? "(root)" : path;

    /// <summary>
    /// Reads the array of bindings into one event value. Keys may come in any order, so they are
    /// collected first and checked once the whole object has been read; an empty array is valid and
    /// gives no bindings.
    /// </summary>
    private ValueBuilder CompileEvents(Type listType, JsonElement v, Where w, TemplateNode? root)
    {
        const string shape = "[{\"target\": \"Path/To/Object\", \"method\": \"Name\"}]";
        if (v.ValueKind != JsonValueKind.Array) throw w.Error($"expected a list of bindings {shape}, got {Where.Kind(v)}");
        if (root == null) throw w.Error("data assets cannot bind events; only templates can");
        // Null means that the event passes no argument; Methods.Find uses this to choose a fitting
        // method.
        var eventArgument = listType.IsGenericType ? listType.GetGenericArguments()[0] : null;
        var bindings = new List<EventBinding>();
        var i = 0;
        foreach (var b in v.EnumerateArray())
        {
            var at = w.Index(i++);
            // The slice cuts the outer brackets off the shape, so the message shows a single
            // binding instead of a list.
            if (b.ValueKind != JsonValueKind.Object) throw at.Error($"expected a binding like {shape[1..^1]}, got {Where.Kind(b)}");
            JsonElement? target = null, arg = null;
            string? method = null, componentName = null;
            foreach (var p in b.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target": target = p.Value; break;
                    // A written "arg": null still counts as given, because the nullable then holds
                    // an element of kind Null. Only a missing key leaves arg null.
                    case "arg": arg = p.Value; break;
                    case "method" or "component":
                        if (p.Value.ValueKind != JsonValueKind.String) throw at.Key(p.Name).Error($"expected a string, got {Where.Kind(p.Value)}");
                        if (p.Name == "method") method = p.Value.GetString(); else componentName = p.Value.GetString();
                        break;
                    default: throw at.Error($"unknown key \"{p.Name}\" in a binding; a binding has target, method, and optionally component and arg");
                }
            }
            if (method == null) throw at.Error("missing \"method\"");
            if (target == null) throw at.Error("missing \"target\"");
            bindings.Add(CompileBinding(target.Value, method, componentName, arg, eventArgument, at, root));
        }
        return new EventValue(EventListMaker(listType, w), bindings.ToArray());
    }

    /// <summary>
    /// Finds the target method as early as the input allows. With a path, the object's components
    /// are searched now; with "find" plus "component", the named type is searched; with "find"
    /// alone, the method stays unknown and only its name is kept.
    /// </summary>
    private EventBinding CompileBinding(JsonElement target, string method, string? componentName, JsonElement? arg,
        Type? eventArgument, Where at, TemplateNode root)
    {
        string? path = null, find = null;
        // A string is a path in this template. An object must hold "find" and nothing else, so a
        // stray second key is an error instead of being ignored.
        if (target.ValueKind == JsonValueKind.String) path = at.FromRoot(target.GetString()!.Trim('/'));
        else if (target.ValueKind == JsonValueKind.Object && target.EnumerateObject().Count() == 1
                 && target.TryGetProperty("find", out var f) && f.ValueKind == JsonValueKind.String) find = f.GetString()!;
        else throw at.Key("target").Error($"expected a path in this template or {{\"find\": \"Name\"}}, got {Where.Kind(target)}");

        Type? named = null;
        if (componentName != null && !registry.TryFind(componentName, typeof(Component), out named, out var error))
            throw at.Key("component").Error(error);
        var wantText = Methods.Wanted(eventArgument, arg != null);

        // With "find" this stays the named type, or null. With a path it is replaced by the
        // component type that really has the method.
        var componentType = named;
        MethodInfo? found = null;
        if (path != null)
        {
            var node = TemplateTree.Find(root, path) ?? throw at.Key("target").Error($"no object '{path}' in this template (paths start below the root)");
            // When a component is named, its subclasses pass as well. Repeated types are dropped,
            // since searching the same type twice gives the same answer.
            var specs = TemplateTree.Components(node).Where(c => named == null || named.IsAssignableFrom(c.Type)).DistinctBy(c => c.Type).ToList();
            if (named != null && specs.Count == 0) throw at.Key("component").Error($"object '{Describe(path)}' has no {named.Name} ({TemplateTree.ComponentList(node)})");
            string? problem = null;
            foreach (var spec in specs)
            {
                found = Methods.Find(spec.Type, method, eventArgument, arg != null, out var p);
                // Keeps the first problem but does not throw yet, because a later component may
                // still have a fitting method. It is reported only if none does.
                problem ??= p;
                if (found != null) { componentType = spec.Type; break; }
            }
            if (found == null)
                throw at.Key("method").Error(problem
                    ?? $"no component of object '{Describe(path)}' has a method '{method}' {wantText} ({TemplateTree.ComponentList(node)})");
        }
        else if (named != null)
        {
            found = Methods.Find(named, method, eventArgument, arg != null, out var problem);
            // Only one type is searched here, so a problem can be reported straight away.
            if (problem != null) throw at.Key("method").Error(problem);
            if (found == null) throw at.Key("method").Error($"{named.Name} has no method '{method}' {wantText}");
        }

        ValueBuilder? argument = null;
        if (arg != null)
        {
            // The parameter's type decides how the argument is read. With "find" alone no method
            // is known yet, so the value could not be checked.
            if (found == null) throw at.Key("arg").Error("a fixed argument needs the method known when the file is read: add \"component\"");
            // Relies on Methods.Find having returned a method with at least one parameter, as it
            // was told that an argument is present. The argument may itself be a reference, hence
            // root is passed on.
            argument = CompileValue(found.GetParameters()[0].ParameterType, arg.Value, at.Key("arg"), root);
        }
        return new EventBinding
        {
            Where = at, TargetPath = path, FindName = find, MethodName = method, EventArgument = eventArgument,
            ComponentType = componentType, Method = found, Argument = argument,
        };
    }

    /// <summary>
    /// Walks from the field's type up through its base classes, so the nearest registration wins.
    /// An interface has no base type and matches only if registered itself, and the walk stops
    /// before object.
    /// </summary>
    private IAssetResolver? FindResolver(Type type)
    {
        if (resolvers.Count == 0) return null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (resolvers.TryGetValue(t, out var r)) return r;
        return null;
    }

    /// <summary>
    /// Loads an asset through its resolver, or takes it from the cache. The result is checked to be
    /// non-null and of the field's type before it is stored, so cached entries need no second
    /// check.
    /// </summary>
    private object ResolveAsset(Type type, IAssetResolver resolver, JsonElement v, Where w)
    {
        if (v.ValueKind != JsonValueKind.String) throw w.Error($"expected a resources path for a {type.Name}, got {Where.Kind(v)}");
        var path = Normalize(v.GetString(), w);
        // The key includes the field's type, so one path asked for as two types is resolved once
        // for each.
        if (resolved.TryGetValue((type, path), out var cached)) return cached;
        object? asset;
        try
        {
            asset = resolver.Resolve(path, type);
        }
        catch (Exception e) when (e is not TemplateException)
        {
            // Adds the place in the file to a foreign exception and keeps that exception as the
            // cause. A TemplateException passes through unchanged, with its own report.
            throw w.Error($"could not load {type.Name} '{path}': {e.Message}", e);
        }
        if (asset == null) throw w.Error($"no {type.Name} '{path}'");
        if (!type.IsInstanceOfType(asset)) throw w.Error($"'{path}' gave a {asset.GetType().Name}, not a {type.Name}");
        resolved[(type, path)] = asset;
        // Guarded runs these actions in reverse if the outermost load fails, so an asset resolved
        // during a failed load does not stay cached.
        undo.Add(() => resolved.Remove((type, path)));
        return asset;
    }

    private static bool ReadBool(JsonElement v, Where w) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw w.Error($"expected true or false, got {Where.Kind(v)}"),
    };

    private static float ReadFloat(JsonElement v, Where w)
    {
        var d = ReadDouble(v, w);
        // Compared as a double, before the cast: 1e39 fits a double but would turn into infinity
        // as a float.
        if (Math.Abs(d) > float.MaxValue) throw w.Error($"{v.GetRawText()} is too large for a float");
        return (float)d;
    }

    private static double ReadDouble(JsonElement v, Where w)
    {
        if (v.ValueKind != JsonValueKind.Number) throw w.Error($"expected a number, got {Where.Kind(v)}");
        // A number such as 1e400 can parse successfully as infinity, so a successful parse is not
        // enough and the result must be finite too.
        if (!v.TryGetDouble(out var d) || !double.IsFinite(d)) throw w.Error($"{v.GetRawText()} is out of range");
        return d;
    }

    /// <summary>
    /// Both limits are inclusive. The number must be written as a plain integer: 1.0 and 1e3 are
    /// refused, although their values are whole.
    /// </summary>
    private static long ReadInteger(JsonElement v, Where w, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n)) throw w.Error($"expected a whole number, got {Where.Kind(v)}");
        if (n < min || n > max) throw w.Error($"{n} is out of range ({min} to {max})");
        return n;
    }

    /// <summary>
    /// Names must match in case. A number needs no name of its own, so flags worth 1 and 4 may also
    /// be given together as 5.
    /// </summary>
    private static object ReadEnum(Type type, JsonElement v, Where w)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Names only (a number in quotes is probably a mistake); flags may be "A, B".
            if (s.Length > 0 && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse(type, s, ignoreCase: false, out var named)) return named!;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw w.Error($"expected one of {string.Join(", ", Enum.GetNames(type))} (or its number), got {Where.Kind(v)}");
    }

    /// <summary>
    /// The length must match exactly; nothing is padded or cut. A caller that accepts several forms
    /// passes its own expected text, so the message lists them all.
    /// </summary>
    private static float[] ReadFloats(JsonElement v, int count, Where w, string? expected = null)
    {
        expected ??= $"an array of {count} numbers";
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw w.Error($"expected {expected}, got {Where.Kind(v)}");
        var f = new float[count];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Checked here as well as in ReadFloat so that the message can name the index and the
            // whole expected shape.
            if (item.ValueKind != JsonValueKind.Number) throw w.Error($"expected {expected}, got {Where.Kind(item)} at [{i}]");
            f[i++] = ReadFloat(item, w);
        }
        return f;
    }

    private static Vector3 ReadVector3(JsonElement v, Where w, string? expected = null)
    {
        var f = ReadFloats(v, 3, w, expected);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>Euler degrees [x, y, z], or {"quat": [x, y, z, w]}.</summary>
    private static Quaternion ReadRotation(JsonElement v, Where w)
    {
        const string expected = "Euler degrees [x, y, z] or {\"quat\": [x, y, z, w]}";
        if (v.ValueKind == JsonValueKind.Object)
        {
            // The object must hold "quat" alone; mixing it with other keys is an error.
            if (v.EnumerateObject().Count() != 1 || !v.TryGetProperty("quat", out var q)) throw w.Error($"expected {expected}, got an object");
            return ReadQuat(q, w);
        }
        return MathUtil.FromEuler(ReadVector3(v, w, expected));
    }

    private static Quaternion ReadQuat(JsonElement v, Where w)
    {
        var f = ReadFloats(v, 4, w, "a quaternion [x, y, z, w]");
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // Lengths under about 0.000001 are refused along with exact zero, because normalizing
        // divides by the length.
        if (q.LengthSquared() < 1e-12f) throw w.Error("a rotation quaternion cannot be all zeros");
        // The input need not have unit length: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        return Quaternion.Normalize(q);
    }

    private static Color ReadColor(JsonElement v, Where w)
    {
        const string expected = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b] / [r, g, b, a] from 0 to 1";
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw w.Error($"expected {expected}, got {Where.Kind(v)}");
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = ReadFloats(v, v.GetArrayLength(), w, expected);
            // With three numbers the alpha is 1, so the colour is opaque.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw w.Error($"expected {expected}, got {Where.Kind(v)}");
    }

    /// <summary>
    /// Words for the message about null in a field that cannot hold it; for an int field it reads
    /// "null is not a whole number". Bool, float and double are tested first because they are
    /// primitives too.
    /// </summary>
    private static string Expected(Type t) =>
        t == typeof(bool) ? "true or false"
        : t == typeof(float) || t == typeof(double) ? "a number"
        : t.IsPrimitive ? "a whole number"
        : $"a {TypeName(t)}";

    /// <summary>
    /// Writes generic types as in source code instead of with the runtime's backtick name: List`1
    /// of float becomes List&lt;Single&gt;. Type arguments go through the same method, so nested
    /// generics are written out too.
    /// </summary>
    internal static string TypeName(Type t) =>
        !t.IsGenericType ? t.Name : $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
}
