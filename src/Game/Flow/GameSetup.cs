
namespace Upright.Game.Flow;

/// <summary>
/// The game's own names, given to the engine before anything is loaded: its layers, which of them touch, and
/// the product name. Safe to call more than once and from any entry point (program, tools, tests).
/// </summary>
public static class GameSetup
{
    public const string ProductName = "Upright";

    public const int Ground = 8;
    public const int IgnoreCollision = 9;
    public const int Player = 10;
    public const int Props = 11;
    public const int Trigger = 12;

    private static readonly (int Layer, string Name)[] layers =
    [
        (Ground, "Ground"),
        (IgnoreCollision, "IgnoreCollision"),
        (Player, "Player"),
        (Props, "Props"),
        (Trigger, "Trigger"),
    ];

    private static readonly Lazy<bool> registered = new(() =>
    {
        foreach (var (layer, name) in layers) Layers.Register(layer, name);
        // Whatever is put on this layer drops out of the physics altogether.
        for (var i = 0; i < Layers.Count; i++) Layers.IgnoreByDefault(IgnoreCollision, i);
        return true;
    });

    public static void Register() => _ = registered.Value;

    /// <summary>The name the host gave the scene, or the game's own when it gave none.</summary>
    public static string ProductNameOf(SceneServices services) =>
        services.ProductName.Length > 0 ? services.ProductName : ProductName;
}
