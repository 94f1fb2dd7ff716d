using System.Text.Json;

namespace Upright.Engine.Templates;

/// <summary>Where in the content a value sits, for error messages.</summary>
/// <param name="Via">The templates that inherit from <paramref name="File"/>, nearest first, when the value comes from a parent.</param>
/// <param name="PathsFrom">Where object paths in the value start, below the root, when not at the root (an inline variant's parent).</param>
internal readonly record struct Where(string File, string? ObjectPath, string? Owner, string? Field, string? Via = null, string? PathsFrom = null)
{
    /// <summary>A path as written, made a path from the template's root.</summary>
    public string FromRoot(string path) =>
        PathsFrom == null ? path : path is "" or "." ? PathsFrom : $"{PathsFrom}/{path}";

    public static Where InFile(string file, string? via = null) => new(file, null, null, null, via);

    public Where Object(string path) => this with { ObjectPath = path, Owner = null, Field = null };
    public Where In(string owner) => this with { Owner = owner, Field = null };
    public Where Key(string name) => this with { Field = Field == null ? name : $"{Field}.{name}" };
    public Where Index(int i) => this with { Field = $"{Field}[{i}]" };

    public TemplateException Error(string problem, Exception? inner = null) => new(File, ObjectPath, Owner, Field, problem, inner, Via);

    public override string ToString() => Error("").Message.TrimEnd(' ', ':');

    /// <summary>How a JSON value reads in an error ("got a string").</summary>
    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Clip(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
