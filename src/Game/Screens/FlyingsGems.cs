
namespace Upright.Game.Screens;

/// <summary>
/// A gem amount flying across the screen when a rewarded video pays out. Where it goes and how is authored: the
/// label's tween animations, replayed from the start on every show.
/// </summary>
public sealed class FlyingsGems : Component
{
    public RectTransform? thisTransform;

    /// <summary>Its text is authored; code only switches it on and off.</summary>
    public Text? flyingGemsLabel;

    /// <summary>Where the flourish starts.</summary>
    public RectTransform? targetFrom;

    private readonly List<TweenAnimation> flyingGemsTweeners = [];

    public IReadOnlyList<TweenAnimation> Tweeners => flyingGemsTweeners;

    protected override void Awake()
    {
        if (flyingGemsLabel == null)
        {
            Log.Error($"FlyingsGems '{Transform.Path}': no flyingGemsLabel is set; the flourish shows nothing");
            return;
        }
        flyingGemsTweeners.AddRange(flyingGemsLabel.GameObject.GetComponents<TweenAnimation>());
    }

    public void Show()
    {
        if (thisTransform != null && targetFrom != null) thisTransform.Transform.Position = targetFrom.Transform.Position;
        if (flyingGemsLabel == null) return;
        flyingGemsLabel.GameObject.SetActive(true);
        foreach (var tweener in flyingGemsTweeners) tweener.DORestart();
    }

    public void Hide() => flyingGemsLabel?.GameObject.SetActive(false);
}
