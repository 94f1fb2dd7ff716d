using System.Diagnostics.CodeAnalysis;
namespace Upright.Engine.Templates;

/// <summary>
/// Authored data loaded from a JSON file (the bottle catalogue, the screen table). One instance per file,
/// shared by everything that references it.
/// </summary>
// Content creates data assets by name and sets their members: their members are kept.
[DynamicallyAccessedMembers(ContentTypes.Reflected)]
public abstract class DataAsset
{
    /// <summary>The resources path it was read from (for an asset written inline: the file that holds it).</summary>
    public string SourcePath { get; internal set; } = "";

    public override string ToString() => $"{GetType().Name} ({SourcePath})";
}
