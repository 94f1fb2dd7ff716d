
namespace Upright.Game.Ads.NativeLayer;

/// <summary>A label of the ads layer in both of the game's languages; the word table's choice picks one when shown.</summary>
public sealed class OverlayLabel : Component
{
    public string cn = "";
    public string en = "";

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } label) label.text = LangMgr.Instance().isCn ? cn : en;
    }
}
