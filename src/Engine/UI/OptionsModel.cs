using System.Diagnostics.CodeAnalysis;
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Reflection;

namespace Upright.Engine.UI;

/// <summary>
/// What an options panel shows for one member of an options object: a ranged number (a slider) or an action
/// (a button). Getters and setters are bound delegates, so that reading every frame boxes nothing.
/// </summary>
public sealed class OptionEntry
{
    private readonly Func<float>? get;
    private readonly Action<float>? set;
    private readonly Action? invoke;

    internal OptionEntry(string member, string category, string displayName, float min, float max, bool wholeNumbers, Func<float> get, Action<float> set)
    {
        Member = member;
        Category = category;
        DisplayName = displayName;
        Min = min;
        Max = max;
        WholeNumbers = wholeNumbers;
        this.get = get;
        this.set = set;
    }

    internal OptionEntry(string member, string category, string displayName, Action invoke)
    {
        Member = member;
        Category = category;
        DisplayName = displayName;
        IsAction = true;
        this.invoke = invoke;
    }

    /// <summary>The property's or method's name in code; rows are named after it.</summary>
    public string Member { get; }
    public string Category { get; }
    public string DisplayName { get; }
    public bool IsAction { get; }
    public float Min { get; }
    public float Max { get; }

    /// <summary>An integer property: its slider moves in whole steps.</summary>
    public bool WholeNumbers { get; }

    /// <summary>One press of Left or Right (or of the row's minus and plus): a whole step, or a fiftieth of the range.</summary>
    public float Step => WholeNumbers ? 1f : (Max - Min) / 50f;

    public float Value => get!();

    /// <summary>Clamps to the range (rounds for whole numbers), then writes the property.</summary>
    public void SetValue(float value)
    {
        var v = Math.Clamp(float.IsNaN(value) ? Min : value, Min, Max);
        set!(WholeNumbers ? MathF.Round(v) : v);
    }

    public void Invoke() => invoke!();

    public override string ToString() => $"{Category} / {DisplayName} ({Member})";
}

/// <summary>
/// Reads an options object's members, the way a debug options panel shows them:
/// <list type="bullet">
/// <item>a public <c>float</c> or <c>int</c> property with a getter, a setter, <see cref="CategoryAttribute"/>
/// and <see cref="RangeAttribute"/> becomes a slider;</item>
/// <item>a public parameterless method returning nothing, with <see cref="CategoryAttribute"/>, becomes a button.</item>
/// </list>
/// <see cref="DisplayNameAttribute"/> names the row (else the member's name). Members without a category are
/// not shown. Order: properties, then methods, each in declaration order; categories where they first appear.
/// </summary>
public static class OptionsModel
{
    /// <summary>What the model reads of an options object's type.</summary>
    public const DynamicallyAccessedMemberTypes Shown = DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods;

    /// <exception cref="ArgumentException">A shown member cannot be shown: a range on another type, an
    /// inverted or empty range, an action with parameters.</exception>
    public static IReadOnlyList<OptionEntry> Read<[DynamicallyAccessedMembers(Shown)] T>(T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        // Its members are read off the type it is passed as, whose members the build keeps.
        var type = typeof(T);
        if (target.GetType() != type) throw new ArgumentException($"pass the options object as its own type ({target.GetType().Name}), not as {type.Name}");
        var entries = new List<OptionEntry>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;

        foreach (var p in type.GetProperties(flags).OrderBy(p => p.MetadataToken))
        {
            if (p.GetCustomAttribute<CategoryAttribute>() is not { } category) continue;
            var name = DisplayNameOf(p);
            var range = p.GetCustomAttribute<RangeAttribute>()
                ?? throw new ArgumentException($"{type.Name}.{p.Name}: an option needs a [Range]");
            var min = Convert.ToSingle(range.Minimum, System.Globalization.CultureInfo.InvariantCulture);
            var max = Convert.ToSingle(range.Maximum, System.Globalization.CultureInfo.InvariantCulture);
            if (!(min < max) || !float.IsFinite(min) || !float.IsFinite(max))
                throw new ArgumentException($"{type.Name}.{p.Name}: the range [{min}, {max}] is empty");
            if (p.GetMethod is not { IsPublic: true } getter || p.SetMethod is not { IsPublic: true } setter)
                throw new ArgumentException($"{type.Name}.{p.Name}: an option needs a public getter and setter");

            if (p.PropertyType == typeof(float))
            {
                var g = getter.CreateDelegate<Func<float>>(target);
                var s = setter.CreateDelegate<Action<float>>(target);
                entries.Add(new OptionEntry(p.Name, category.Category, name, min, max, false, g, s));
            }
            else if (p.PropertyType == typeof(int))
            {
                var g = getter.CreateDelegate<Func<int>>(target);
                var s = setter.CreateDelegate<Action<int>>(target);
                entries.Add(new OptionEntry(p.Name, category.Category, name, min, max, true, () => g(), v => s((int)MathF.Round(v))));
            }
            else throw new ArgumentException($"{type.Name}.{p.Name}: a ranged option is a float or an int, not {p.PropertyType.Name}");
        }

        foreach (var m in type.GetMethods(flags).OrderBy(m => m.MetadataToken))
        {
            if (m.IsSpecialName || m.GetCustomAttribute<CategoryAttribute>() is not { } category) continue;
            if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                throw new ArgumentException($"{type.Name}.{m.Name}: an action takes nothing and returns nothing");
            entries.Add(new OptionEntry(m.Name, category.Category, DisplayNameOf(m), m.CreateDelegate<Action>(target)));
        }

        // Grouped by category, in the order the categories first appear; members keep their order inside.
        var order = new List<string>();
        foreach (var e in entries)
            if (!order.Contains(e.Category)) order.Add(e.Category);
        return entries.OrderBy(e => order.IndexOf(e.Category)).ToArray();
    }

    private static string DisplayNameOf(MemberInfo m) =>
        m.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName is { Length: > 0 } name ? name : m.Name;
}
