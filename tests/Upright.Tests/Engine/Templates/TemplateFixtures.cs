/*
 * Supplies the in-memory files, loaders and content types that the template tests share.
 * Loaders.For joins a MemoryResources, a registry holding the fixture types and a small layer
 * table into a TemplateLoader. Probe carries a field for each kind of value under test, and the
 * smaller types serve as its records, reference targets, event receivers and assets. Tests name
 * these types and members inside JSON strings, so the compiler will not notice a rename.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Templates;

/// <summary>Content files held in memory; counts reads so tests can see the cache at work.</summary>
internal sealed class MemoryResources(Dictionary<string, string> files) : IResources
{
    public Dictionary<string, string> Files { get; } = files;
    /// <summary>
    /// Counts calls of LoadText, including those for paths that are absent; Exists does not add to
    /// it.
    /// </summary>
    public int Reads { get; private set; }
    public bool Exists(string path) => Files.ContainsKey(path);

    public string? LoadText(string path)
    {
        Reads++;
        // Null stands for an absent file.
        return Files.GetValueOrDefault(path);
    }

    public byte[]? LoadBytes(string path) => null;
    public string? FullPath(string path) => null;
}

internal static class Loaders
{
    /// <summary>
    /// Elsewhere.Clicker is left out on purpose of the list, as it would make the plain name
    /// "Clicker" fit two types.
    /// </summary>
    public static readonly Type[] FixtureTypes =
    [
        typeof(Probe), typeof(Clicker), typeof(Board), typeof(Spinner), typeof(Catalogue), typeof(Palette), typeof(ScreenTable),
    ];

    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry(typeof(Component).Assembly);
        foreach (var t in FixtureTypes) r.AddType(t);
        return r;
    }

    /// <summary>
    /// -1 marks an unknown name, which is how "Water" comes to be refused.
    /// </summary>
    public static int Layer(string name) => name switch { "Default" => 0, "Ground" => 8, "UI" => 5, _ => -1 };

    public static TemplateLoader For(Dictionary<string, string> files) => new(new MemoryResources(files), Registry(), Layer);

    public static Scene Scene() => new() { RethrowHookExceptions = true };
}

public enum Kind { Plain, Premium, Vip }

/// <summary>One of every kind of field content can set.</summary>
public sealed class Probe : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    /// <summary>
    /// A byte ends at 255, so 300 tests the range check.
    /// </summary>
    public byte small;
    public string? label;
    public Kind kind;
    public Vector2 size2;
    public Vector3 offset;
    public Vector4 rect;
    /// <summary>
    /// Set because the default Quaternion is all zeros, which is no rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public int? maybe;
    public int[]? numbers;
    public List<string>? words;
    public IReadOnlyList<Kind>? kinds;
    public Slot? slot;
    public Slot[]? slots;
    public Pair pair;
    public Entry? entry;
    public int Pascal { get; set; }
    /// <summary>
    /// The attribute sits on the backing field, so content can write the property in spite of its
    /// private setter.
    /// </summary>
    [field: SerializeField] public float Backed { get; private set; }
    [SerializeField] private float hiddenSpeed = 1;
    [SerializeField] private string levelDoneSound = "";
    /// <summary>
    /// Private and without the attribute, so content must not reach it; ReadOnlyCount has no setter
    /// to offer either.
    /// </summary>
    private int notContent = 7;
    public int ReadOnlyCount => notContent;

    public GameObject? target;
    public Transform? anchor;
    public Clicker? clicker;
    public Component? anything;
    public List<Transform>? points;
    public ObjectTemplate? spawn;
    public Catalogue? catalogue;
    public Palette? palette;
    public Sprite? icon;
    /// <summary>
    /// A type that content cannot set, kept to provoke that error.
    /// </summary>
    public Dictionary<string, int>? table;
    public EventList onClick = new();
    public EventList<int>? onValue;
    public readonly EventList onFixed = new();

    public float HiddenSpeed => hiddenSpeed;
    public string LevelDoneSound => levelDoneSound;

    /// <summary>What the fields held when the creation hook ran.</summary>
    public int CountAtAwake { get; private set; } = -1;
    public Clicker? ClickerAtAwake { get; private set; }

    /// <summary>
    /// Copies the fields as they stand when the hook runs. CountAtAwake starts at -1, so a hook
    /// that never ran differs from one that ran before count was filled, which would leave 0.
    /// </summary>
    protected internal override void Awake()
    {
        CountAtAwake = count;
        ClickerAtAwake = clicker;
    }
}

public sealed class Slot
{
    public string name = "";
    public int weight = 1;
    public Transform? where;
}

public struct Pair
{
    public int a;
    public int b;
}

/// <summary>A positional record, as game code likes to write its rows.</summary>
public sealed record Entry(Kind kind, ObjectTemplate? template, int price = 10);

/// <summary>Receives event bindings.</summary>
public sealed class Clicker : Component
{
    public int clicks;
    public readonly List<object> seen = [];
    public void Click() => clicks++;
    private void Secret() => seen.Add("secret");
    public void Take(int v) => seen.Add(v);
    public void Say(string s) => seen.Add(s);
    /// <summary>
    /// Takes no arguments but returns a value, so a binding to it must be refused.
    /// </summary>
    public int NotVoid() => 1;
}

/// <summary>Another button-like component, so base-typed references become ambiguous.</summary>
public sealed class Board : Component
{
    public int clicks;
    public void Click() => clicks++;
    /// <summary>
    /// Together with Clicker's own type, lets components refer to one another across objects.
    /// </summary>
    public Clicker? partner;
}

public sealed class Spinner : Component
{
    public float rate;
}

/// <summary>Stands in for an asset kind only a resolver knows (the canvas's sprites).</summary>
public sealed class Sprite(string path)
{
    public string Path { get; } = path;
}

public sealed class Catalogue : DataAsset
{
    public List<Entry> entries = [];
    public ScreenRow[] rows = [];
    public Color accent = Color.White;
}

public sealed class ScreenRow
{
    public Kind screenType;
    public ObjectTemplate? screenTemplate;
}

public sealed class Palette : DataAsset
{
    public Color[] colors = [];
    public Catalogue? catalogue;
    /// <summary>
    /// Slot has a Transform field, which gives an asset a place to write the object reference that
    /// it may not hold.
    /// </summary>
    public Slot? spot;
}

public abstract class ScreenTable : DataAsset;

public static class Elsewhere
{
    /// <summary>Shares its simple name with <see cref="Templates.Clicker"/>.</summary>
    public sealed class Clicker : Component;
}
