/*
 * Loads data assets from JSON files and from objects written inline in content. AssetAt answers
 * from the cache or reads the file and hands its root to CreateAsset, which settles the class,
 * makes the instance and fills its members straight away. An asset with a cache key is cached
 * before that filling, with an undo step that takes it out again.
 */
using System.Reflection;
using System.Text.Json;

namespace Upright.Engine.Templates;

public sealed partial class TemplateLoader
{
    private DataAsset AssetAt(string path, Type expected, Where? from)
    {
        if (assets.TryGetValue(path, out var cached))
        {
            // The cache is keyed by path alone, so a second reference may want another type than
            // the one that loaded the file.
            if (!expected.IsInstanceOfType(cached))
                throw from?.Error($"'{path}' holds a {cached.GetType().Name}, not a {expected.Name}")
                      ?? new TemplateException(path, null, null, null, $"holds a {cached.GetType().Name}, not a {expected.Name}");
            return cached;
        }
        // The document is disposed on return, so member values must be fully read by then.
        using var doc = Read(path, from, "data asset");
        return CreateAsset(doc.RootElement, expected, Where.InFile(path), path, cacheKey: path);
    }

    /// <summary>An asset from a JSON object: {"type": "BottlesSettings", ...fields}. The type may be left out when the field's type is concrete.</summary>
    private DataAsset CreateAsset(JsonElement e, Type expected, Where w, string sourcePath, string? cacheKey)
    {
        if (e.ValueKind != JsonValueKind.Object) throw w.Error($"expected an object with the asset's fields, got {Where.Kind(e)}");
        Type? type;
        if (e.TryGetProperty("type", out var tn))
        {
            if (tn.ValueKind != JsonValueKind.String) throw w.Key("type").Error($"expected a class name, got {Where.Kind(tn)}");
            if (!registry.TryFind(tn.GetString()!, typeof(DataAsset), out var found, out var error)) throw w.Key("type").Error(error);
            if (!expected.IsAssignableFrom(found)) throw w.Key("type").Error($"{found.Name} is not a {expected.Name}, which is wanted here");
            type = found;
        }
        else if (!expected.IsAbstract) type = ContentTypes.Find(expected) ?? throw w.Error(ContentTypes.NotNamed(expected));
        else throw w.Error($"missing \"type\": which kind of {expected.Name} is this?");

        // An inline asset reports its faults under the field that holds it.
        var owner = cacheKey != null ? w.In($"asset {type.Name}") : w;
        if (type.IsAbstract) throw owner.Key("type").Error($"{type.Name} is abstract; name a concrete data asset");
        DataAsset asset;
        try
        {
            // Non-public constructors are accepted here, unlike for components.
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw owner.Error($"{type.Name} needs a parameterless constructor");
        }
        catch (TargetInvocationException ex)
        {
            throw owner.Error($"{type.Name}'s constructor failed: {ex.InnerException?.Message}", ex.InnerException);
        }
        asset.SourcePath = sourcePath;
        if (cacheKey != null)
        {
            // Cached before its fields are read, so what it refers to may refer back to it.
            assets[cacheKey] = asset;
            undo.Add(() => assets.Remove(cacheKey));
        }
        // There is no template instance to pass, so an event binding applied here finds no target
        // and is left out with an error in the log.
        foreach (var m in CompileMembers(type, e, owner, root: null, skip: ["type"])) m.Apply(asset, null);
        return asset;
    }
}
