namespace Upright.Engine.Physics;

/// <summary>
/// The named layers (0 to 31) shared by every scene. Objects carry a layer number; code finds numbers by name.
/// The physics world's collision matrix decides which layers touch.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int IgnoreCollision = 9;
    public const int Player = 10;
    public const int Props = 11;
    public const int Trigger = 12;

    /// <summary>A mask with every layer set, for queries that look at everything.</summary>
    public const int AllMask = ~0;

    private static readonly object gate = new();
    private static readonly string[] names = new string[Count];

    static Layers()
    {
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[IgnoreCollision] = "IgnoreCollision";
        names[Player] = "Player";
        names[Props] = "Props";
        names[Trigger] = "Trigger";
        for (var i = 0; i < Count; i++) names[i] ??= "";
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
