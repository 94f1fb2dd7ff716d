using System.Numerics;
using System.Reflection;

namespace Upright.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>The state an animator is playing, as engines report it.</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and the objects below it: one state at a time,
/// moved on by triggers (<see cref="SetTrigger(string)"/>) or by a state's exit time. Advanced every frame
/// in game time times <see cref="speed"/>; a trigger that no transition of the current state uses stays set
/// until one does or it is reset. Enabling the animator starts it over in the default state.
/// </summary>
public sealed class Animator : Component
{
    private CompiledController? compiled;
    private AnimatorController? source;
    private int current = -1;
    private float time;
    private readonly List<int> triggers = [];
    private Binding[][] bindings = [];
    private bool faulted;

    private struct Binding
    {
        public bool Resolved;
        public GameObject? Target;
        public RectTransform? Rect;
        public Graphic? Graphic;
        public Image? Image;
        public CanvasGroup? Group;
        public MeshRenderer? Mesh;
    }

    public AnimatorController? controller
    {
        get => source;
        set
        {
            if (ReferenceEquals(source, value)) return;
            source = value;
            compiled = null;
            faulted = false;
            current = -1;
            bindings = [];
            // A controller given to a running animator starts at once, as one given in content does on enabling.
            if (awakeDone && IsActiveAndEnabled && Compile() is { } c) PlayIndex(c.Default, 0);
        }
    }

    /// <summary>The controller, under the engine's usual name.</summary>
    public AnimatorController? runtimeAnimatorController { get => controller; set => controller = value; }

    /// <summary>Playback speed; 0 holds the current pose.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>True keeps the state and the triggers across deactivation instead of starting over.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    public bool isInitialized => Compile() != null;

    /// <summary>Name of the state being played, or "" before the first frame.</summary>
    public string currentStateName => compiled != null && current >= 0 ? compiled.States[current].Name : "";

    /// <summary>A stable number for a trigger or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) { h ^= ch; h *= 16777619u; }
        return unchecked((int)h);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (!triggers.Contains(id)) triggers.Add(id);
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => triggers.Remove(id);

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));

    public bool HasState(int layer, int stateHash) => Compile() is { } c && c.IndexOf(stateHash) >= 0;

    /// <summary>Jumps to a state at once (at a fraction of its clip) and shows its pose.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Compile() is not { } c) return;
        var i = c.IndexOf(StringToHash(stateName));
        if (i < 0)
        {
            Log.Warning($"{this}: no state '{stateName}' in {source}");
            return;
        }
        PlayIndex(i, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        if (Compile() is not { } c) return;
        var i = c.IndexOf(stateNameHash);
        if (i >= 0) PlayIndex(i, normalizedTime);
    }

    private void PlayIndex(int state, float normalizedTime)
    {
        Enter(state);
        var length = compiled!.States[state].Clip?.Length ?? 0;
        time = MathF.Max(0, normalizedTime) * length;
        Evaluate(-1, time);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (Compile() is not { } c) return default;
        if (current < 0) Enter(c.Default);
        var s = c.States[current];
        var length = s.Clip?.Length ?? 0;
        return new AnimatorStateInfo(s.Hash, s.Name, length > 0 ? time / length : 1f, length, s.Clip?.Loop ?? false);
    }

    /// <summary>Starts over in the default state, finding the animated objects again.</summary>
    public void Rebind()
    {
        triggers.Clear();
        bindings = [];
        current = -1;
        if (Compile() is { } c) PlayIndex(c.Default, 0);
    }

    protected internal override void OnEnable()
    {
        if (keepAnimatorStateOnDisable && current >= 0) return;
        triggers.Clear();
        current = -1;
        if (Compile() is { } c) PlayIndex(c.Default, 0);
    }

    protected internal override void Update()
    {
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Update(dt);
    }

    /// <summary>
    /// Advances by a time step now: a transition on a set trigger (looked at once, at the start), then the clip
    /// and any exit-time moves. Screens call it to show the first frame of their show animation at once.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (Compile() is not { } c) return;
        if (current < 0) PlayIndex(c.Default, 0);
        var before = time;
        if (TakeTriggerTransition(c))
            before = -1;
        var state = c.States[current];
        var step = MathF.Max(0, deltaTime) * speed * state.Speed;
        time += step;
        // Exit-time moves may chain through short states; a bound keeps a loop of empty states from spinning.
        for (var hops = 0; hops < 16 && state.Next >= 0; hops++)
        {
            var length = state.Clip?.Length ?? 0;
            var exit = state.ExitTime * length;
            if (time < exit) break;
            Evaluate(before, exit);
            var leftover = time - exit;
            Enter(state.Next);
            state = c.States[current];
            before = -1;
            time = leftover;
        }
        Evaluate(before, time);
    }

    private bool TakeTriggerTransition(CompiledController c)
    {
        if (triggers.Count == 0) return false;
        if (Match(c.AnyTransitions) || Match(c.States[current].Transitions)) return true;
        return false;

        bool Match((int Trigger, int To)[] list)
        {
            foreach (var (trigger, to) in list)
            {
                var at = triggers.IndexOf(trigger);
                if (at < 0) continue;
                triggers.RemoveAt(at);
                Enter(to);
                return true;
            }
            return false;
        }
    }

    private void Enter(int state)
    {
        current = state;
        time = 0;
        var clip = compiled!.States[state].Clip;
        if (clip == null) return;
        if (bindings.Length != compiled.States.Length) bindings = new Binding[compiled.States.Length][];
        ref var b = ref bindings[state];
        b ??= new Binding[clip.Curves.Length];
        // Found again on every entry: objects below may have been made or replaced since.
        for (var i = 0; i < b.Length; i++) b[i] = default;
    }

    private CompiledController? Compile()
    {
        if (compiled != null) return compiled;
        if (faulted || source == null) return null;
        try
        {
            compiled = source.Compiled();
            bindings = [];
            return compiled;
        }
        catch (FormatException e)
        {
            faulted = true;
            Log.Error($"{this}: {e.Message}; the animator stays still");
            return null;
        }
    }

    /// <summary>Shows the pose at time t and fires the events passed since <paramref name="before"/>.</summary>
    private void Evaluate(float before, float t)
    {
        var state = compiled!.States[current];
        var clip = state.Clip;
        if (clip == null) return;
        var length = clip.Length;
        var local = t;
        if (clip.Loop && length > 0)
        {
            local = t % length;
            if (before >= 0 && MathF.Floor(before / length) < MathF.Floor(t / length))
            {
                FireEvents(clip, before % length, length);
                before = -1;
            }
            else if (before >= 0) before %= length;
        }
        else local = MathF.Min(t, length);
        FireEvents(clip, before, local);
        if (current < 0 || compiled.States[current] != state) return; // an event moved the animator on

        var b = bindings[current];
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < clip.Curves.Length; i++)
        {
            var curve = clip.Curves[i];
            ref var target = ref b[i];
            if (!target.Resolved) Resolve(ref target, curve.Path);
            if (target.Target == null) continue;
            curve.Sample(local, v);
            Apply(curve, ref target, v[..curve.Width]);
        }
    }

    private void FireEvents(CompiledClip clip, float after, float upTo)
    {
        foreach (var (at, function) in clip.Events)
        {
            if (at <= after || at > upTo) continue;
            SendMessage(function);
        }
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> messageCache = [];

    /// <summary>Calls a method without parameters by name on every component of this object that has one.</summary>
    private void SendMessage(string function)
    {
        var found = false;
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var key = (c.GetType(), function);
            MethodInfo? method;
            // Shared by every scene in the process, as the other type caches are: scenes may run side by side.
            lock (messageCache)
            {
                if (!messageCache.TryGetValue(key, out method))
                {
                    method = c.GetType().GetMethod(function, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    messageCache[key] = method;
                }
            }
            if (method == null) continue;
            found = true;
            try
            {
                method.Invoke(c, null);
            }
            catch (TargetInvocationException e) when (!Scene.RethrowHookExceptions)
            {
                Scene.ReportHookException(c, e.InnerException ?? e);
            }
        }
        if (!found) Log.Warning($"{this}: animation event '{function}' has no receiver on '{Name}'");
    }

    private void Resolve(ref Binding b, string path)
    {
        b.Resolved = true;
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t == null)
        {
            Log.Warning($"{this}: the clip animates '{path}', which is not below '{Name}'");
            return;
        }
        var go = t.GameObject;
        b.Target = go;
        b.Rect = go.GetComponent<RectTransform>();
        b.Graphic = go.GetComponent<Graphic>();
        b.Image = b.Graphic as Image;
        b.Group = go.GetComponent<CanvasGroup>();
        b.Mesh = go.GetComponent<MeshRenderer>();
    }

    private static void Apply(CompiledCurve curve, ref Binding b, ReadOnlySpan<float> v)
    {
        var go = b.Target!;
        var t = go.Transform;
        var k = curve.Component;
        switch (curve.Property)
        {
            case AnimatedProperty.Position:
                if (b.Rect != null)
                {
                    var ap = b.Rect.anchoredPosition;
                    if (k < 0) { ap = new Vector2(v[0], v[1]); }
                    else if (k < 2) ap = With(ap, k, v[0]);
                    if (k < 2) b.Rect.anchoredPosition = ap;
                    if (k == 2 || (k < 0 && v.Length == 3))
                    {
                        var lp = t.LocalPosition;
                        t.LocalPosition = lp with { Z = k == 2 ? v[0] : v[2] };
                    }
                }
                else t.LocalPosition = Set3(t.LocalPosition, k, v);
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = k < 0 && v.Length == 1 ? new Vector3(v[0]) : Set3(t.LocalScale, k, v);
                break;
            case AnimatedProperty.Rotation:
                t.LocalEulerAngles = k < 0 && v.Length == 1 ? t.LocalEulerAngles with { Z = v[0] } : Set3(t.LocalEulerAngles, k, v);
                break;
            case AnimatedProperty.Size:
                if (b.Rect != null) b.Rect.sizeDelta = k < 0 ? new Vector2(v[0], v[1]) : With(b.Rect.sizeDelta, k, v[0]);
                break;
            case AnimatedProperty.Color:
            {
                var c = b.Graphic?.color ?? b.Mesh?.color ?? Color.White;
                c = k switch
                {
                    0 => c with { R = v[0] },
                    1 => c with { G = v[0] },
                    2 => c with { B = v[0] },
                    3 => c with { A = v[0] },
                    _ => new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : c.A),
                };
                if (b.Graphic != null) b.Graphic.color = c;
                else if (b.Mesh != null) b.Mesh.color = c;
                break;
            }
            case AnimatedProperty.Alpha:
                if (b.Group != null) b.Group.alpha = v[0];
                else if (b.Graphic != null) b.Graphic.Alpha = v[0];
                else if (b.Mesh != null) b.Mesh.color = b.Mesh.color with { A = v[0] };
                break;
            case AnimatedProperty.FillAmount:
                if (b.Image != null) b.Image.fillAmount = v[0];
                break;
            case AnimatedProperty.Active:
                var on = v[0] >= 0.5f;
                if (go.ActiveSelf != on) go.SetActive(on);
                break;
        }
    }

    private static Vector2 With(Vector2 v, int k, float x) => k == 0 ? v with { X = x } : v with { Y = x };

    private static Vector3 Set3(Vector3 current, int k, ReadOnlySpan<float> v) => k switch
    {
        0 => current with { X = v[0] },
        1 => current with { Y = v[0] },
        2 => current with { Z = v[0] },
        _ => v.Length == 2 ? current with { X = v[0], Y = v[1] } : new Vector3(v[0], v[1], v[2]),
    };
}
