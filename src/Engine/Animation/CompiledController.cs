/*
 * Turns the authored controller data into flat arrays and state indexes, checking it on the way.
 * Build compiles the states first, each clip through BuildClip, and only then resolves the names
 * in next, transitions and defaultState, since a name may point to a state further down the list.
 * The first fault ends the build with a FormatException, whose message AnimatorController.Compiled
 * keeps and throws again until MarkChanged. CompiledCurve.Sample later reads a curve at a given
 * time and relies on what BuildClip checked: at least one key, times that do not go back, and
 * Width values per key.
 */
using System.Globalization;

namespace Upright.Engine.Animation;

internal enum AnimatedProperty { Position, Scale, Rotation, Size, Color, Alpha, FillAmount, Active }

internal sealed class CompiledCurve
{
    public required string Path;
    public required AnimatedProperty Property;

    /// <summary>The single component animated (0 = x or r …), or −1 for the leading components given.</summary>
    public required int Component;
    /// <summary>
    /// Floats per key: 1 when a single component is animated, else the number of values given in
    /// the first key.
    /// </summary>
    public required int Width;
    public required float[] Times;

    /// <summary>Key i's values at [i * Width, (i + 1) * Width).</summary>
    public required float[] Values;

    /// <summary>Values at a time, linear between keys, held before the first and after the last.</summary>
    public void Sample(float t, Span<float> into)
    {
        var times = Times;
        var last = times.Length - 1;
        // The end cases return early, so the search below has two keys to work with and a time
        // strictly between the first and the last.
        if (t <= times[0] || last == 0) { Values.AsSpan(0, Width).CopyTo(into); return; }
        if (t >= times[last]) { Values.AsSpan(last * Width, Width).CopyTo(into); return; }
        // Stops with times[i] <= t < times[i + 1]. Keys may share a time, which makes a jump: with
        // times 0, 1, 1, 2 and t = 1 the scan ends at i = 2, so the later of the two equal keys
        // counts.
        var i = 0;
        while (i < last - 1 && times[i + 1] <= t) i++;
        var span = times[i + 1] - times[i];
        // Stays below 1 between two distinct times, so an Active curve holds the earlier key's
        // value right up to the time of the next key.
        var f = span <= 0 ? 1 : (t - times[i]) / span;
        for (var k = 0; k < Width; k++)
        {
            var a = Values[i * Width + k];
            var b = Values[(i + 1) * Width + k];
            // Activation switches, it does not blend.
            into[k] = Property == AnimatedProperty.Active ? (f >= 1 ? b : a) : a + (b - a) * f;
        }
    }
}

internal sealed class CompiledClip
{
    public required float Length;
    public required bool Loop;
    public required CompiledCurve[] Curves;
    /// <summary>
    /// Sorted by time, whatever the order in the clip.
    /// </summary>
    public required (float Time, string Function)[] Events;
}

internal sealed class CompiledState
{
    public required string Name;
    public required int Hash;
    public required CompiledClip? Clip;
    public required float Speed;
    /// <summary>
    /// Index into CompiledController.States, or -1 when the state does not move on by itself. It is
    /// set after all states exist, which is why it is not required.
    /// </summary>
    public int Next = -1;
    public required float ExitTime;
    public (int Trigger, int To)[] Transitions = [];
}

internal sealed class CompiledController
{
    public required CompiledState[] States;
    public required int Default;
    /// <summary>
    /// Transitions from "Any", kept apart from those of single states and in the order they were
    /// written.
    /// </summary>
    public required (int Trigger, int To)[] AnyTransitions;

    public int IndexOf(int hash)
    {
        for (var i = 0; i < States.Length; i++)
            if (States[i].Hash == hash) return i;
        return -1;
    }

    /// <summary>
    /// Widths lists how many values a key may hold when the whole property is animated; the
    /// position of a letter in Components is its component index, so "color.g" gives 1. Empty
    /// Components means the property takes no dotted part. Names match with exact case.
    /// </summary>
    private static readonly Dictionary<string, (AnimatedProperty Property, int[] Widths, string Components)> properties = new()
    {
        ["position"] = (AnimatedProperty.Position, [2, 3], "xyz"),
        ["scale"] = (AnimatedProperty.Scale, [1, 2, 3], "xyz"),
        ["rotation"] = (AnimatedProperty.Rotation, [1, 3], "xyz"),
        ["size"] = (AnimatedProperty.Size, [2], "xy"),
        ["color"] = (AnimatedProperty.Color, [3, 4], "rgba"),
        ["alpha"] = (AnimatedProperty.Alpha, [1], ""),
        ["fillAmount"] = (AnimatedProperty.FillAmount, [1], ""),
        ["active"] = (AnimatedProperty.Active, [1], ""),
    };

    public static CompiledController Build(AnimatorController c)
    {
        var file = c.SourcePath.Length > 0 ? c.SourcePath : "(animator controller)";
        // Returns the exception instead of throwing it, so that it can stand after "?? throw" and
        // be handed to BuildClip.
        FormatException Fault(string where, string problem) => new($"{file}: {where}: {problem}");

        if (c.states.Count == 0) throw new FormatException($"{file}: an animator controller needs at least one state");
        var states = new CompiledState[c.states.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = c.states[i] ?? throw Fault($"states[{i}]", "is null");
            if (string.IsNullOrWhiteSpace(s.name)) throw Fault($"states[{i}]", "a state needs a name");
            if (s.name == AnimatorController.AnyState) throw Fault($"state '{s.name}'", $"'{AnimatorController.AnyState}' is reserved for transitions from every state");
            // Names must be unique because Find returns the first match. Only the entries before i
            // are filled in yet.
            for (var j = 0; j < i; j++)
                if (states[j].Name == s.name) throw Fault($"state '{s.name}'", "two states have this name");
            if (!float.IsFinite(s.speed) || s.speed < 0) throw Fault($"state '{s.name}'", $"speed must be 0 or more, not {s.speed}");
            // Written as a negated comparison so that NaN is refused too; infinity passes.
            if (!(s.exitTime >= 0)) throw Fault($"state '{s.name}'", $"exitTime must be 0 or more, not {s.exitTime}");
            states[i] = new CompiledState
            {
                Name = s.name, Hash = Animator.StringToHash(s.name), Speed = s.speed, ExitTime = s.exitTime,
                Clip = s.clip == null ? null : BuildClip(s.clip, $"state '{s.name}'", Fault),
            };
        }

        int Find(string name, string where)
        {
            for (var i = 0; i < states.Length; i++)
                if (states[i].Name == name) return i;
            throw Fault(where, $"no state '{name}' (there are {string.Join(", ", states.Select(s => s.Name))})");
        }

        // A null or empty next leaves the index at -1.
        for (var i = 0; i < states.Length; i++)
            if (c.states[i].next is { Length: > 0 } next) states[i].Next = Find(next, $"state '{states[i].Name}', next");

        var any = new List<(int, int)>();
        // One list per state, so the order of the file is kept among the transitions that leave
        // the same state.
        var from = new List<(int, int)>[states.Length];
        for (var i = 0; i < from.Length; i++) from[i] = [];
        for (var i = 0; i < c.transitions.Count; i++)
        {
            var t = c.transitions[i] ?? throw Fault($"transitions[{i}]", "is null");
            var where = $"transitions[{i}]";
            if (string.IsNullOrEmpty(t.trigger)) throw Fault(where, "a transition needs a trigger");
            // "Any" cannot be a target: no state may bear that name, so Find reports it as
            // unknown.
            var to = Find(t.to, where + ".to");
            var entry = (Animator.StringToHash(t.trigger), to);
            if (t.from == AnimatorController.AnyState) any.Add(entry);
            else from[Find(t.from, where + ".from")].Add(entry);
        }
        for (var i = 0; i < states.Length; i++) states[i].Transitions = [.. from[i]];
        var def = string.IsNullOrEmpty(c.defaultState) ? 0 : Find(c.defaultState, "defaultState");
        return new CompiledController { States = states, Default = def, AnyTransitions = [.. any] };
    }

    private static CompiledClip BuildClip(AnimationClip clip, string owner, Func<string, string, FormatException> fault)
    {
        var inFile = clip.SourcePath.Length > 0 && clip.SourcePath != owner ? $" (clip {clip.SourcePath})" : "";
        var curves = new CompiledCurve[clip.curves.Count];
        float lastKey = 0;
        for (var i = 0; i < curves.Length; i++)
        {
            var cd = clip.curves[i] ?? throw fault($"{owner}{inFile}, curves[{i}]", "is null");
            var where = $"{owner}{inFile}, curves[{i}] ('{cd.path}' {cd.property})";
            var name = cd.property ?? "";
            var dot = name.IndexOf('.');
            var baseName = dot < 0 ? name : name[..dot];
            if (!properties.TryGetValue(baseName, out var p))
                throw fault(where, $"unknown property '{name}'; there are {string.Join(", ", properties.Keys)}");
            // Component -1 means the whole property, and width 0 means not known yet: the first
            // key then settles it.
            var component = -1;
            var width = 0;
            if (dot >= 0)
            {
                var part = name[(dot + 1)..];
                // Only a single letter is accepted: "position.y" gives 1, while "position.xy"
                // gives -1 and is refused below.
                component = part.Length == 1 ? p.Components.IndexOf(part[0]) : -1;
                if (component < 0)
                    throw fault(where, p.Components.Length == 0
                        ? $"'{baseName}' has no components"
                        : $"'{part}' is not a component of '{baseName}' (one of {string.Join(", ", p.Components.ToCharArray())})");
                width = 1;
            }
            if (cd.keys.Length == 0) throw fault(where, "a curve needs at least one key");
            var times = new float[cd.keys.Length];
            for (var k = 0; k < cd.keys.Length; k++)
            {
                var key = cd.keys[k];
                if (key == null || key.Length < 2) throw fault($"{where}, keys[{k}]", "a key is [time, value...]");
                // The first number of a key is its time, the rest are values.
                var w = key.Length - 1;
                if (width == 0)
                {
                    if (!p.Widths.Contains(w))
                        throw fault($"{where}, keys[{k}]", $"{baseName} takes {string.Join(" or ", p.Widths)} value{(p.Widths.Max() == 1 ? "" : "s")} per key, got {w}");
                    width = w;
                }
                else if (w != width) throw fault($"{where}, keys[{k}]", $"every key of a curve has the same number of values ({width}), this one has {w}");
                // Covers the time as well as the values, so the order check below never meets NaN.
                foreach (var v in key)
                    if (!float.IsFinite(v)) throw fault($"{where}, keys[{k}]", "values must be finite numbers");
                times[k] = key[0];
                // Equal times are allowed; they make the value jump in Sample.
                if (k > 0 && times[k] < times[k - 1])
                    throw fault($"{where}, keys[{k}]", string.Create(CultureInfo.InvariantCulture, $"keys go forward in time; {times[k]} comes after {times[k - 1]}"));
            }
            // Lays the values end to end without their times: with width 3, key 2 lands at indexes
            // 6 to 8.
            var values = new float[times.Length * width];
            for (var k = 0; k < times.Length; k++) Array.Copy(cd.keys[k], 1, values, k * width, width);
            // The last key has the curve's greatest time, as the order was checked above. Starting
            // from 0 keeps the result from going negative.
            lastKey = MathF.Max(lastKey, times[^1]);
            curves[i] = new CompiledCurve { Path = cd.path ?? "", Property = p.Property, Component = component, Width = width, Times = times, Values = values };
        }
        if (!(clip.length >= 0)) throw fault($"{owner}{inFile}", $"length must be 0 or more, not {clip.length}");
        var events = new (float, string)[clip.events.Count];
        for (var i = 0; i < events.Length; i++)
        {
            var e = clip.events[i] ?? throw fault($"{owner}{inFile}, events[{i}]", "is null");
            if (string.IsNullOrWhiteSpace(e.function)) throw fault($"{owner}{inFile}, events[{i}]", "an event needs a function name");
            events[i] = (e.time, e.function);
            lastKey = MathF.Max(lastKey, e.time);
        }
        // Array.Sort is not stable, so events with the same time may change places.
        Array.Sort(events, (a, b) => a.Item1.CompareTo(b.Item1));
        // A length of 0 means "until the last key or event": with keys up to 0.25 and an event at
        // 0.4 the clip lasts 0.4. A positive length is taken as given, even when keys lie beyond
        // it.
        return new CompiledClip { Length = clip.length > 0 ? clip.length : lastKey, Loop = clip.loop, Curves = curves, Events = events };
    }
}
