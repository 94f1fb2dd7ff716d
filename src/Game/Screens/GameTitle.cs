
namespace Upright.Game.Screens;

/// <summary>
/// The floating game title beside the start of a level. Its authored tween takes it away when play begins
/// (<see cref="Hide"/>) and is rewound whenever a level is set up (<see cref="Show"/>).
/// </summary>
public sealed class GameTitle : Component
{
    public const string TitleSpriteName = "GameName";
    public const string PrivacyPolicyButtonName = "PrivacyPolicyButton";

    public TweenAnimation? thisAnimation;

    /// <summary>The quad that shows the title picture.</summary>
    public MeshRenderer? titleRenderer;

    public string ReplaceSprite = TitleSpriteName;

    public static GameTitle? Instance { get; private set; }

    protected override void Awake() => Instance = this;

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

    public void Show() => thisAnimation?.DORewind();

    public void Hide() => thisAnimation?.DORestart();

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
