using System.Globalization;

namespace Upright.Game.Ads.NativeLayer;

/// <summary>
/// When the desktop layer has an interstitial "ready", as a phone's ad network paces them: none in the first
/// minutes of a session, at most one per spacing of play, and a run in between two. Play is counted by the
/// caller (the time no full-window ad is up), so a headless run, whose frames are virtual, paces the same way
/// every time. A spacing of 0 shows every request.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>Seconds of play at the start of a session without any interstitial.</summary>
    public const double SessionHoldSeconds = 120;

    private double played;
    private double? lastShownAt;
    private bool runSinceLast = true;

    public InterstitialPacing(double spacingSeconds)
    {
        if (!(spacingSeconds >= 0) || double.IsInfinity(spacingSeconds))
            throw new ArgumentOutOfRangeException(nameof(spacingSeconds), spacingSeconds, "the spacing is a number of seconds, 0 or more");
        SpacingSeconds = spacingSeconds;
    }

    public double SpacingSeconds { get; }

    /// <summary>Seconds of play so far in this session.</summary>
    public double PlayedSeconds => played;

    public void AddPlay(double seconds)
    {
        if (seconds > 0) played += seconds;
    }

    /// <summary>A run has ended (won or lost) since the last interstitial.</summary>
    public void NoteRunEnded() => runSinceLast = true;

    /// <summary>Whether an interstitial may be shown now; when it may, it counts as shown.</summary>
    /// <param name="declined">Why not, for the log; null when it may.</param>
    public bool TryShow(out string? declined)
    {
        declined = Decline();
        if (declined != null) return false;
        lastShownAt = played;
        runSinceLast = false;
        return true;
    }

    private string? Decline()
    {
        if (SpacingSeconds == 0) return null;
        if (played < SessionHoldSeconds) return $"the session is {Seconds(played)} s old, none before {Seconds(SessionHoldSeconds)} s";
        if (lastShownAt is { } at && played - at < SpacingSeconds) return $"the last one was {Seconds(played - at)} s of play ago, the spacing is {Seconds(SpacingSeconds)} s";
        if (!runSinceLast) return "no run has ended since the last one";
        return null;
    }

    private static string Seconds(double s) => s.ToString("0.#", CultureInfo.InvariantCulture);
}
