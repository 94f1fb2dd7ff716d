namespace Upright.Engine.Animation;

/// <summary>
/// States that each play a clip, and the triggers that move between them. Screens use "show" and "hide",
/// result screens "Fade" and "Idle"; a state with "next" moves on by itself when its clip reaches "exitTime".
/// <code>
/// { "type": "AnimatorController", "defaultState": "Hidden",
///   "states": [ { "name": "Hidden", "clip": "anim/hidden.json" },
///               { "name": "Show", "clip": { "length": 0.25, "curves": [...] }, "next": "Shown" },
///               { "name": "Shown" } ],
///   "transitions": [ { "from": "Any", "trigger": "show", "to": "Show" },
///                    { "from": "Shown", "trigger": "hide", "to": "Hidden" } ] }
/// </code>
/// The controller is checked as a whole the first time it is used (or by <see cref="Validate"/>); faults name
/// the file, the state and the curve.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public const string AnyState = "Any";

    /// <summary>The state entered when the animator starts; empty for the first state.</summary>
    public string defaultState { get; set; } = "";
    public List<AnimatorStateData> states { get; set; } = [];
    public List<AnimatorTransitionData> transitions { get; set; } = [];

    private CompiledController? compiled;
    private string? fault;

    /// <summary>Checks the controller; throws the first fault found.</summary>
    /// <exception cref="FormatException">A state, transition, curve or key is wrong.</exception>
    public void Validate() => Compiled();

    internal CompiledController Compiled()
    {
        if (compiled != null) return compiled;
        if (fault != null) throw new FormatException(fault);
        try
        {
            return compiled = CompiledController.Build(this);
        }
        catch (FormatException e)
        {
            fault = e.Message;
            throw;
        }
    }

    /// <summary>Forgets the checked form, after code changed the controller.</summary>
    public void MarkChanged()
    {
        compiled = null;
        fault = null;
    }
}

public sealed class AnimatorStateData
{
    public string name { get; set; } = "";

    /// <summary>None: the state holds whatever the objects look like.</summary>
    public AnimationClip? clip { get; set; }

    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>A state to move to once the clip has played <see cref="exitTime"/> of its length.</summary>
    public string? next { get; set; }

    /// <summary>Fraction of the clip (1 = its end; above 1 for looping clips means several rounds).</summary>
    public float exitTime { get; set; } = 1f;
}

public sealed class AnimatorTransitionData
{
    /// <summary>A state name, or "Any" for every state (those are checked first).</summary>
    public string from { get; set; } = AnimatorController.AnyState;
    public string trigger { get; set; } = "";
    public string to { get; set; } = "";
}
