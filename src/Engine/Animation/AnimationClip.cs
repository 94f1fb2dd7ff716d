namespace Upright.Engine.Animation;

/// <summary>
/// Authored motion: keyframed curves on objects below the animator, played linearly between keys.
/// A data asset, so a clip can live in its own file and be shared, or be written inline in a controller.
/// <code>
/// { "length": 0.3, "loop": false,
///   "curves": [ { "path": "Panel", "property": "position", "keys": [[0, 0, -200], [0.3, 0, 0]] },
///               { "path": "", "property": "alpha", "keys": [[0, 0], [0.2, 1]] } ],
///   "events": [ { "time": 0.3, "function": "AnimEndEvent" } ] }
/// </code>
/// A key is [time, values...]. Properties: position (anchored position on canvas rectangles, else local
/// position), scale, rotation (Euler degrees), size (a rectangle's size delta), color, alpha, fillAmount,
/// active; each also by component, e.g. "position.y" or "color.a".
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float length { get; set; }
    public bool loop { get; set; }
    public List<AnimationCurveData> curves { get; set; } = [];
    public List<AnimationEventData> events { get; set; } = [];
}

public sealed class AnimationCurveData
{
    /// <summary>Path of names below the animator's object; "" is the object itself.</summary>
    public string path { get; set; } = "";
    public string property { get; set; } = "";

    /// <summary>Each key is the time followed by the property's values.</summary>
    public float[][] keys { get; set; } = [];
}

/// <summary>At that time of the clip, a method of that name is called on every component of the animator's object that has it.</summary>
public sealed class AnimationEventData
{
    public float time { get; set; }
    public string function { get; set; } = "";
}
