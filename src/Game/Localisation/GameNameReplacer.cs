
namespace Upright.Game.Localisation;

/// <summary>Writes the application's product name into a label, in place of a placeholder in its authored text.</summary>
public sealed class GameNameReplacer : Component
{
    /// <summary>The label; the one on this object when not set.</summary>
    public Text? target;

    /// <summary>The placeholder, matched exactly; must not be empty.</summary>
    public string parameter = "";

    protected override void Awake()
    {
        var label = target ?? GetComponent<Text>();
        if (label == null)
        {
            Log.Error($"GameNameReplacer '{Transform.Path}': no text label to write the product name into");
            return;
        }
        if (string.IsNullOrEmpty(parameter))
        {
            Log.Error($"GameNameReplacer '{Transform.Path}': the placeholder to replace is empty");
            return;
        }
        label.text = label.text.Replace(parameter, GameSetup.ProductNameOf(Scene.Services), StringComparison.Ordinal);
    }
}
