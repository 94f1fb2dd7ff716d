namespace Upright.Game.Debug;

/// <summary>Shows <see cref="TweakOptions.Current"/> on the options panel of its object, with the word table's texts.</summary>
public sealed class TweakOptionsPanel : Component
{
    public const string TitleKey = "DEBUG OPTIONS";
    public const string HintKey = "DEBUG OPTIONS KEYS";

    protected override void Awake()
    {
        var panel = GetComponent<OptionsPanel>() ?? throw new InvalidOperationException($"{this}: needs an OptionsPanel beside it");
        var words = LangMgr.Instance();
        panel.UseWords(name => words.getWord(TweakOptions.WordKey(name)));
        panel.title = words.getWord(TitleKey);
        panel.hint = words.getWord(HintKey);
        panel.SetTarget(TweakOptions.Current);
    }
}
