namespace Upright.Engine.Templates;

/// <summary>
/// Turns a resources path written in content into an asset of a kind the loader does not know itself
/// (sprites, textures, sound clips). Registered on a <see cref="TemplateLoader"/> per field type.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset for that path, or null when there is none (the loader reports it as an error).</summary>
    object? Resolve(string path, Type fieldType);
}

internal sealed class FuncAssetResolver<T>(Func<string, T?> resolve) : IAssetResolver where T : class
{
    public object? Resolve(string path, Type fieldType) => resolve(path);
}
