
namespace Upright.Game.Screens;

/// <summary>
/// The floating game title beside the start of a level. Its authored tween takes it away when play begins
/// (<see cref="Hide"/>) and is rewound whenever a level is set up (<see cref="Show"/>), when the title fades
/// in and drifts down into place, in real time: it arrives the same way behind a paused game. A revive keeps
/// it away (<see cref="KeepAway"/>).
/// </summary>
public sealed class GameTitle : Component
{
    public const string TitleSpriteName = "GameName";
    public const string PrivacyPolicyButtonName = "PrivacyPolicyButton";

    public TweenAnimation? thisAnimation;

    /// <summary>The quad that shows the title picture.</summary>
    public MeshRenderer? titleRenderer;

    public string ReplaceSprite = TitleSpriteName;

    /// <summary>Real seconds the title takes to fade in.</summary>
    public float fadeInSeconds = 0.8f;

    /// <summary>How far above its place the title starts its fade, in its parent's units.</summary>
    public float fadeInDrop = 0.25f;

    private Color shownColor = Color.White;
    private System.Numerics.Vector3 restPosition;
    private float shown = 1;
    private bool fading;

    /// <summary>0 while away, 1 once fully faded in.</summary>
    public float Shown => shown;

    public static GameTitle? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (titleRenderer == null) return;
        shownColor = titleRenderer.color;
        restPosition = titleRenderer.Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (!fading) return;
        shown = fadeInSeconds > 0 ? MathF.Min(1, shown + Time.UnscaledDeltaTime / fadeInSeconds) : 1;
        fading = shown < 1;
        ApplyFade();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        ReplaceSprite = TitleSpriteName;
        Scene.Find(PrivacyPolicyButtonName)?.SetActive(false);
        ChangerResourses(ReplaceSprite, titleRenderer);
    }

    public void Show()
    {
        thisAnimation?.DORewind();
        shown = 0;
        fading = true;
        ApplyFade();
    }

    /// <summary>Away at once and no fade: a revive builds the level again, but play goes straight on.</summary>
    public void KeepAway()
    {
        fading = false;
        shown = 0;
        ApplyFade();
    }

    public void Hide() => thisAnimation?.DORestart();

    private void ApplyFade()
    {
        if (titleRenderer == null) return;
        var t = shown * shown * (3 - 2 * shown);
        titleRenderer.color = shownColor with { A = shownColor.A * t };
        titleRenderer.Transform.LocalPosition = restPosition + new System.Numerics.Vector3(0, fadeInDrop * (1 - t), 0);
    }

    /// <summary>Shows the picture named <paramref name="spritePath"/> ("sprites/NAME.png" in the resources) on the title's quad.</summary>
    /// <param name="renderer">Ignored: the title always draws on its own quad.</param>
    public void ChangerResourses(string spritePath, MeshRenderer? renderer = null)
    {
        var file = SpriteFile(spritePath);
        // A missing picture leaves the authored one in place.
        if (titleRenderer == null || !Scene.Resources.Exists(file)) return;
        titleRenderer.texture = file;
    }

    /// <summary>Resources path of a sprite given by name: "GameName" is "sprites/GameName.png".</summary>
    public static string SpriteFile(string name) =>
        name.Contains('/') || name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : "sprites/" + name + ".png";
}
