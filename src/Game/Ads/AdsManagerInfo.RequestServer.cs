using System.Collections;

namespace Upright.Game.Ads;

public sealed partial class AdsManagerInfo
{
    /// <summary>Whole-request limit in seconds, body included; never more than 5.</summary>
    public float requestTimeout = 5f;

    /// <summary>A larger switching-state answer counts as a failed request.</summary>
    public int maxAnswerBytes = 64 * 1024;

    /// <summary>Ask the switching-state service once on the first frame, when an endpoint is set.</summary>
    public bool requestServerAtLaunch = true;

    private Routine? serverRoutine;
    private CancellationTokenSource? serverCancel;

    /// <summary>True from the start of the switching-state request until its answer has been applied.</summary>
    public bool IsInFlight => serverRoutine is { IsDone: false };

    /// <summary><see cref="requestTimeout"/> as used: at most 5 s, and 5 s when it is not a positive number.</summary>
    internal TimeSpan RequestTimeout =>
        float.IsFinite(requestTimeout) && requestTimeout > 0
            ? TimeSpan.FromSeconds(Math.Min(requestTimeout, SwitchingStateClient.MaxTimeout.TotalSeconds))
            : SwitchingStateClient.MaxTimeout;

    /// <summary>The endpoint: the host's value first, else the settings store's.</summary>
    public string ServerUrl => Const.SERVER_URL.Length > 0 ? Const.SERVER_URL : Scene.Settings.GetString(Const.SERVER_URL_KEY, "");

    protected override void Start()
    {
        if (requestServerAtLaunch && ServerUrl.Length > 0) RequestServer();
    }

    /// <summary>
    /// Asks the switching-state service and stores its answer in the switches of <see cref="Const"/>.
    /// Never blocks a frame: the post runs in the background and the answer is applied on the main thread.
    /// Returns the running routine, or null when no endpoint (or no web address) is set. One at a time.
    /// </summary>
    public Routine? RequestServer()
    {
        if (IsInFlight) return serverRoutine;
        var url = ServerUrl;
        if (url.Length == 0) return null;
        if (!SwitchingStateClient.TryMakeEndpoint(url, out var endpoint))
        {
            Log.Warning("SERVER_URL ignored, not an http(s) address: " + url);
            return null;
        }
        serverRoutine = StartCoroutine(RequestServerRoutine(endpoint));
        return serverRoutine;
    }

    private IEnumerator RequestServerRoutine(Uri endpoint)
    {
        serverCancel?.Dispose();
        serverCancel = new CancellationTokenSource();
        var post = SwitchingStateClient.PostAsync(endpoint, RequestTimeout, Math.Max(1, maxAnswerBytes), serverCancel.Token);
        yield return new WaitUntil(() => post.IsCompleted);

        var (error, body) = post.Result;
        if (!string.IsNullOrEmpty(error))
        {
            Log.Warning(error);
            yield break;
        }
        Log.Info("===================" + NativeMessages.ForLog(body));
        SwitchingStateAnswer.Apply(body);
    }
}
