
namespace Upright.Game.Localisation;

/// <summary>Writes the word table's text for <see cref="key"/> into the label on its object, when made and whenever the language changes.</summary>
public sealed class WordLabel : Component
{
    /// <summary>A key of the word table, e.g. "NO THANKS".</summary>
    public string key = "";

    private LangMgr? table;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"WordLabel '{Transform.Path}': no key");
            return;
        }
        table = LangMgr.Instance();
        table.Watch(this);
        Refresh(table);
    }

    protected override void OnDestroy() => table?.Unwatch(this);

    internal void Refresh(LangMgr words)
    {
        if (IsDestroyed) return;
        if (GetComponent<Text>() is { } label) label.text = words.getWord(key);
        else Log.Error($"WordLabel '{Transform.Path}': no text label for \"{key}\"");
    }
}
