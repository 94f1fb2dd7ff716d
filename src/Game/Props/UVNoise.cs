using System.Collections;
using System.Numerics;

namespace Upright.Game.Props;

/// <summary>
/// The television: animated noise on its screen, and once the player has paid for the easter egg (the game
/// manager's <c>isSwitchAnim</c>) one of three cartoons at a frame a second, with its music looping.
/// </summary>
public sealed class UVNoise : Component
{
    public const string NoiseTexture = "textures/tvnoise";
    public const string ClipsFolder = "textures/Clips";
    public const string CartoonsFolder = "textures/TV/";

    /// <summary>The cartoons by draw: folder and the clip it plays, as the clips come out of the store.</summary>
    public static readonly (string Folder, int Clip)[] Cartoons = [("huluwa", 0), ("xiaowanzi", 2), ("zhu", 1)];

    public MeshRenderer? renderModel;
    public Vector2 uvRand = new(0, 1);
    public float frameDelay = 0.32f;
    public Vector2 smoothScroll = new(0.5f, 0);

    public MeshRenderer? mat;
    public string? defaultTexture;
    public string[] textures = [];
    public string[] clips = [];
    public AudioSource? audioSource;
    public int indexTemp;
    public int index;
    public float timer;
    public float smX, smY;
    public Routine? cr;
    public GamePlayUI? playUI;

    private WaitForSeconds? wait;

    protected override void OnEnable()
    {
        GameObject.AddComponent<AudioSource>();
        audioSource = GetComponent<AudioSource>()!;
        audioSource.playOnAwake = false;
        audioSource.loop = true;

        var resources = Scene.Resources;
        defaultTexture = FindFile(resources, NoiseTexture)
            ?? throw new InvalidOperationException($"{this}: no texture '{NoiseTexture}' in the resources");
        clips = [.. resources.List(ClipsFolder)];

        indexTemp = Scene.Random.Range(0, Cartoons.Length);
        var (folder, clip) = Cartoons[indexTemp];
        textures = [.. resources.List(CartoonsFolder + folder)];
        if (textures.Length == 0) throw new InvalidOperationException($"{this}: no frames under '{CartoonsFolder + folder}'");
        if (clip >= clips.Length) throw new InvalidOperationException($"{this}: '{ClipsFolder}' has {clips.Length} clips, the cartoon wants clip {clip}");
        audioSource.clip = clips[clip];

        if (GameManager.Instance is { isPlaying: true })
        {
            // Looked up only when it is wanted: a limit-mode chain makes many televisions at once.
            playUI ??= Scene.FindObjectOfType<GamePlayUI>(includeInactive: true);
            if (BottleControl.Instance is { } bottle) bottle.isJump = false;
            playUI?.ShowEasterEggUI();
        }

        mat = renderModel ?? throw new InvalidOperationException($"{this}: the television has no screen renderer");
        mat.mainTexture = defaultTexture;
        // One wait for the whole routine: the noise runs as long as the room, and must not feed the collector.
        wait = new WaitForSeconds(frameDelay);
        cr = StartCoroutine(Noise());
    }

    private IEnumerator Noise()
    {
        while (true)
        {
            var dt = Time.DeltaTime;
            smX = (smX + smoothScroll.X * dt) % 1f;
            smY = (smY + smoothScroll.Y * dt) % 1f;
            var r = Scene.Random.Value;
            mat!.mainTextureOffset = new Vector2(smX, smY) + uvRand * r;
            yield return wait;
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { isSwitchAnim: true } || mat == null) return;
        if (cr != null)
        {
            StopCoroutine(cr);
            mat.mainTextureOffset = Vector2.Zero;
            cr = null;
        }
        if (audioSource is { isPlaying: false } source)
        {
            Log.Error("播放音乐了：      " + Path.GetFileNameWithoutExtension(source.clip));
            source.Play();
        }
        timer += Time.DeltaTime;
        if (timer > 1f)
        {
            index = (index + 1) % textures.Length;
            timer = 0f;
        }
        mat.mainTexture = textures[index];
    }

    protected override void OnDisable()
    {
        if (mat != null) mat.mainTexture = defaultTexture;
        if (cr != null) StopCoroutine(cr);
        cr = null;
        if (GameManager.Instance is { } gm) gm.isSwitchAnim = false;
    }

    /// <summary>A resource named without its extension, as the store's loader takes it ("textures/tvnoise").</summary>
    private static string? FindFile(IResources resources, string path)
    {
        var slash = path.LastIndexOf('/');
        var folder = slash < 0 ? "" : path[..slash];
        var stem = path[(slash + 1)..];
        foreach (var file in resources.List(folder))
            if (Path.GetFileNameWithoutExtension(file) == stem) return file;
        return null;
    }
}
