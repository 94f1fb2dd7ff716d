namespace Upright.Engine.Templates;

/// <summary>
/// Content that cannot be loaded. The message names the file, the object path, the component and the field,
/// e.g. "rooms/room_03.json: object 'Room/Table (2)', component BoxCollider, field 'size': expected an array of 3 numbers".
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string? objectPath, string? owner, string? field, string problem, Exception? inner = null, string? via = null)
        : base(Format(via == null ? file : $"{file}, the parent of {via}", objectPath, owner, field, problem), inner)
    {
        File = file;
        Via = via;
        ObjectPath = objectPath;
        Owner = owner;
        Field = field;
        Problem = problem;
    }

    /// <summary>The resources path of the file at fault.</summary>
    public string File { get; }

    /// <summary>
    /// When the fault is in a parent template: the templates that inherit from <see cref="File"/>, nearest first
    /// ("rewards/box_reward.json" or "a.json, the parent of b.json").
    /// </summary>
    public string? Via { get; }

    /// <summary>The object's path from the template's root, root name included; null for data assets.</summary>
    public string? ObjectPath { get; }

    /// <summary>"component BoxCollider" or "asset BottlesSettings", when the fault is inside one.</summary>
    public string? Owner { get; }

    /// <summary>The field or key, with indices into lists ("rows[2].bottleTemplate").</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Format(string file, string? objectPath, string? owner, string? field, string problem)
    {
        var parts = new List<string>(3);
        if (objectPath != null) parts.Add($"object '{objectPath}'");
        if (owner != null) parts.Add(owner);
        if (field != null) parts.Add(owner == null && objectPath != null ? $"key '{field}'" : $"field '{field}'");
        return parts.Count == 0 ? $"{file}: {problem}" : $"{file}: {string.Join(", ", parts)}: {problem}";
    }
}
