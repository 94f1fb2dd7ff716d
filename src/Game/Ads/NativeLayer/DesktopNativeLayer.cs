
namespace Upright.Game.Ads.NativeLayer;

/// <summary>
/// The desktop's ads layer in a scene: the bridge the ads manager talks to and the overlay that shows the ads.
/// Install it before the scene's ads manager is created, so that the bridge is there to be injected.
/// </summary>
public sealed class DesktopNativeLayer : IDisposable
{
    public const string TemplatePath = "ads/native_layer.json";

    private DesktopNativeLayer(DesktopNativeBridge bridge, NativeOverlay overlay)
    {
        Bridge = bridge;
        Overlay = overlay;
    }

    public DesktopNativeBridge Bridge { get; }
    public NativeOverlay Overlay { get; }

    /// <summary>
    /// Sets the switching-state endpoint if given, then (unless the layer is off) clones the overlay, starts
    /// the layer's thread and binds the bridge for the ads manager. Off, nothing is bound and the ads manager
    /// runs without a native layer. Returns the layer, or null when it is off.
    /// </summary>
    /// <exception cref="TemplateException">The overlay's template is missing or broken.</exception>
    public static DesktopNativeLayer? Install(Scene scene, NativeLayerSettings settings)
    {
        if (settings.ServerUrl is { } url)
        {
            Const.SERVER_URL = url;
            scene.Settings.SetString(Const.SERVER_URL_KEY, url);
        }
        var links = new[]
        {
            (Constants.PRIVACY_POLICY_URL_KEY, settings.PrivacyUrl), (Constants.SUBSCRIPTION_TERMS_URL_KEY, settings.TermsUrl),
            (Constants.INSTAGRAM_URL_KEY, settings.InstagramUrl),
        };
        foreach (var (key, link) in links)
            if (link != null) scene.Settings.SetString(key, link);
        if (links.Any(l => l.Item2 != null)) Constants.ReadLinks(scene.Settings);
        if (!settings.Enabled)
        {
            Log.Info("native layer: off; rewarded videos succeed at once, other ads are skipped");
            return null;
        }
        if (!(settings.VideoSeconds is > 0 and <= NativeLayerSettings.MaxVideoSeconds))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.VideoSeconds, $"a video lasts more than 0 and at most {NativeLayerSettings.MaxVideoSeconds} seconds");
        if (!(settings.AdIntervalSeconds is >= 0 and <= NativeLayerSettings.MaxAdIntervalSeconds))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.AdIntervalSeconds, $"the spacing of interstitials is 0 to {NativeLayerSettings.MaxAdIntervalSeconds} seconds");

        var loader = GameLauncher.CreateLoader(scene.Resources);
        UIAssets.Register(loader);
        var template = loader.LoadTemplate(TemplatePath);
        var root = scene.Instantiate(template);
        var overlay = root.GetComponent<NativeOverlay>()
            ?? throw new InvalidOperationException($"{TemplatePath}: its root has no {nameof(NativeOverlay)}");

        var bridge = new DesktopNativeBridge(settings.Opener, settings.PrivacyLink, settings.LockStep);
        overlay.bridge = bridge;
        overlay.videoSeconds = settings.VideoSeconds;
        overlay.videosFail = settings.VideosFail;
        overlay.pacing = new InterstitialPacing(settings.AdIntervalSeconds);
        var layer = new DesktopNativeLayer(bridge, overlay);
        scene.Container.Bind<INativeBridge>(bridge);
        scene.Container.Bind(layer);
        return layer;
    }

    /// <summary>True while an ad of this layer covers the game: keys the game reads itself (Space) should be ignored.</summary>
    public bool IsBlocking => !Overlay.IsDestroyed && Overlay.IsBlockingInput;

    /// <summary>Whether the scene's ads layer, if it has one, covers the game right now.</summary>
    public static bool IsBlockingInput(Scene scene) =>
        scene.Container.TryResolve(typeof(DesktopNativeLayer), out var layer) && ((DesktopNativeLayer)layer).IsBlocking;

    /// <summary>Stops the layer's thread; the overlay's removal does the same.</summary>
    public void Dispose() => Bridge.Dispose();
}
