namespace Upright.Engine.Physics;

/// <summary>
/// The named layers (0 to 31) shared by every scene. Objects carry a layer number; code finds numbers by name.
/// The engine names only its own few; a game registers the rest at start-up, with the pairs of layers that
/// should never touch, which every physics world made afterwards starts from.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>A mask with every layer set, for queries that look at everything.</summary>
    public const int AllMask = ~0;

    private static readonly object gate = new();
    private static readonly string[] names = new string[Count];
    private static readonly uint[] defaultMatrix = new uint[Count];
    private static volatile int matrixVersion;

    /// <summary>Goes up at every change of the default matrix, so worlds made earlier pick it up.</summary>
    internal static int MatrixVersion => matrixVersion;

    static Layers()
    {
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        for (var i = 0; i < Count; i++) names[i] ??= "";
        Array.Fill(defaultMatrix, uint.MaxValue);
    }

    /// <summary>The layer with that name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (gate)
        {
            for (var i = 0; i < Count; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed layer or a number outside 0–31.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return "";
        lock (gate) return names[layer];
    }

    /// <summary>Names a free layer. Renaming a named layer or reusing a name is refused, so lookups stay unambiguous.</summary>
    public static void Register(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (gate)
        {
            if (names[layer] == name) return;
            if (names[layer].Length > 0)
                throw new InvalidOperationException($"layer {layer} is already named '{names[layer]}'");
            for (var i = 0; i < Count; i++)
                if (names[i] == name) throw new InvalidOperationException($"the name '{name}' is already used by layer {i}");
            names[layer] = name;
        }
    }

    /// <summary>
    /// Makes two layers pass through each other in every physics world, unless a world has set that pair
    /// itself. A layer paired with every layer, itself included, touches nothing.
    /// </summary>
    public static void IgnoreByDefault(int layer1, int layer2)
    {
        if ((uint)layer1 >= Count) throw new ArgumentOutOfRangeException(nameof(layer1), layer1, "layers are numbered 0 to 31");
        if ((uint)layer2 >= Count) throw new ArgumentOutOfRangeException(nameof(layer2), layer2, "layers are numbered 0 to 31");
        lock (gate)
        {
            defaultMatrix[layer1] &= ~(1u << layer2);
            defaultMatrix[layer2] &= ~(1u << layer1);
            matrixVersion++;
        }
    }

    /// <summary>The default collision matrix: a bit per layer that the row's layer touches.</summary>
    internal static void CopyDefaultMatrix(uint[] into)
    {
        lock (gate) Array.Copy(defaultMatrix, into, Count);
    }

    /// <summary>A mask of the named layers; an unknown name is an error rather than a silently empty bit.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"no layer is named '{n}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }
}
