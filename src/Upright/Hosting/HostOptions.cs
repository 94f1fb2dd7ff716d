
namespace Upright.Hosting;

/// <summary>Everything the command line decided, handed to a host.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public InputScript? Script { get; init; }
    public string DataDir { get; init; } = FileSettingsStore.DefaultDirectory();
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>--fullscreen (true) or --windowed (false); null keeps the choice the window remembers.</summary>
    public bool? Fullscreen { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>The size came from --size: it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }
    public string? Room { get; init; }
    public string? Lang { get; init; }

    /// <summary>False runs without the desktop ads layer: rewarded videos then succeed at once.</summary>
    public bool NativeLayer { get; init; } = true;

    /// <summary>Length of the ads layer's rewarded video, in seconds.</summary>
    public float VideoSeconds { get; init; } = NativeLayerSettings.DefaultVideoSeconds;

    /// <summary>Least seconds of play between two interstitials of the ads layer; 0 shows every one.</summary>
    public float AdIntervalSeconds { get; init; } = NativeLayerSettings.DefaultAdIntervalSeconds;

    /// <summary>Every video of the ads layer breaks off without a reward.</summary>
    public bool VideosFail { get; init; }

    /// <summary>The debug panels are in the scene (F1 options, F2 kick sliders); the tuning room has them anyway.</summary>
    public bool Debug { get; init; }

    /// <summary>The switching-state endpoint; null keeps the one remembered in the settings store.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The privacy page's web address; null keeps the one remembered in the settings store.</summary>
    public string? PrivacyUrl { get; init; }

    /// <summary>The terms of use's web address; null keeps the one remembered in the settings store.</summary>
    public string? TermsUrl { get; init; }

    /// <summary>The social page's web address; null keeps the one remembered in the settings store.</summary>
    public string? InstagramUrl { get; init; }

    /// <summary>The ads layer's settings as the game launcher takes them; null when the layer is off.</summary>
    public NativeLayerSettings? ToNativeLayerSettings() =>
        NativeLayer
            ? new NativeLayerSettings { VideoSeconds = VideoSeconds, AdIntervalSeconds = AdIntervalSeconds, VideosFail = VideosFail, ServerUrl = ServerUrl, PrivacyUrl = PrivacyUrl, TermsUrl = TermsUrl, InstagramUrl = InstagramUrl, LockStep = Headless }
            : ServerUrl != null || PrivacyUrl != null || TermsUrl != null || InstagramUrl != null
                ? new NativeLayerSettings { Enabled = false, ServerUrl = ServerUrl, PrivacyUrl = PrivacyUrl, TermsUrl = TermsUrl, InstagramUrl = InstagramUrl }
                : null;

    /// <summary>
    /// True while the game still has asynchronous work under way (a save, a load); the headless host keeps
    /// running frames until it is done before it ends the run. The game's entry point sets it.
    /// </summary>
    public Func<Scene, bool>? HasPendingWork { get; init; }

    /// <summary>Set by a shutdown signal: the host ends the run at the next frame boundary, as if the window closed.</summary>
    public StopRequest? Stop { get; init; }

    /// <summary>Where the player is told what the log alone would hide (progress that is not saved); standard error.</summary>
    public Action<string>? Tell { get; init; }
}

/// <summary>Builds the scene a host runs; the game supplies it.</summary>
public delegate Scene SceneFactory(SceneServices services, HostOptions options);

public interface IGameHost
{
    /// <summary>Runs until the script quits, the frame/second budget ends or the window closes; returns the exit code.</summary>
    int Run(HostOptions options, SceneFactory createScene);
}
