using System.Globalization;
using System.Numerics;

namespace Upright.Game.Ads.NativeLayer;

/// <summary>The rewarded "video": a bottle flipping from table to table over a changing backdrop, with a countdown.</summary>
public sealed partial class NativeOverlay
{
    public Image videoBackdrop = null!;
    public RectTransform videoBottle = null!;
    public RectTransform? videoShadow;
    public Text countdown = null!;
    public Image countdownRing = null!;
    public Image progress = null!;

    /// <summary>The backdrop takes the next of these at every landing.</summary>
    public Color[] backdropColors = [Color.FromHex("#ffb703"), Color.FromHex("#ff8fab"), Color.FromHex("#8ecae6"), Color.FromHex("#90be6d")];

    /// <summary>Where the bottle's foot stands on the two tables, in its parent's units.</summary>
    public Vector2 jumpFrom = new(-250, -330);
    public Vector2 jumpTo = new(250, -330);
    public float jumpHeight = 560;
    public float jumpSeconds = 1.25f;

    private float videoElapsed;

    /// <summary>Seconds of the current video played so far.</summary>
    public float VideoElapsed => videoElapsed;

    private void ShowVideo()
    {
        showing = Showing.Video;
        videoElapsed = 0;
        video.SetActive(true);
        AnimateVideo(0);
        Log.Info("native layer: video shown (" + videoSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s" + (videosFail ? ", set to fail" : "") + ")");
    }

    /// <summary>The video's close control: before the end it means no reward.</summary>
    public void CloseVideo()
    {
        if (showing != Showing.Video) return;
        Log.Info("native layer: video closed early, at " + videoElapsed.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        EndVideo(watched: false);
    }

    /// <summary>Plays the video to its end at once (the failure switch still applies).</summary>
    public void FinishVideo()
    {
        if (showing != Showing.Video) return;
        AdvanceVideo(MathF.Max(0, videoSeconds - videoElapsed));
    }

    private void AdvanceVideo(float dt)
    {
        videoElapsed += dt;
        if (videosFail && videoElapsed >= videoSeconds * 0.5f)
        {
            Log.Info("native layer: the video broke off (videos are set to fail)");
            EndVideo(watched: false);
            return;
        }
        if (videoElapsed >= videoSeconds)
        {
            Log.Info("native layer: video watched to the end");
            EndVideo(watched: true);
            return;
        }
        AnimateVideo(videoElapsed);
    }

    private void EndVideo(bool watched)
    {
        video.SetActive(false);
        showing = Showing.None;
        Delivering();
        bridge?.ReportVideoClosed(watched);
    }

    private void AnimateVideo(float t)
    {
        var left = MathF.Max(0, videoSeconds - t);
        var seconds = (int)MathF.Ceiling(left);
        // The word holds {0} for the whole seconds left.
        countdown.text = string.Format(CultureInfo.InvariantCulture, LangMgr.Instance().getWord("AD SECONDS"), seconds);
        var done = videoSeconds > 0 ? Math.Clamp(t / videoSeconds, 0, 1) : 1;
        countdownRing.fillAmount = 1 - done;
        progress.fillAmount = done;

        var jump = jumpSeconds > 0 ? (int)(t / jumpSeconds) : 0;
        var phase = jumpSeconds > 0 ? t / jumpSeconds - jump : 0;
        var (from, to) = jump % 2 == 0 ? (jumpFrom, jumpTo) : (jumpTo, jumpFrom);

        // A crouch on the table, then the flight: one full turn, landing upright on the other table.
        const float crouch = 0.25f;
        Vector2 at;
        float angle, squash;
        if (phase < crouch)
        {
            at = from;
            angle = 0;
            squash = 1 - 0.18f * MathF.Sin(MathF.PI * phase / crouch);
        }
        else
        {
            var q = (phase - crouch) / (1 - crouch);
            at = Vector2.Lerp(from, to, q) + new Vector2(0, jumpHeight * 4 * q * (1 - q));
            var turn = q * q * (3 - 2 * q);
            angle = (to.X > from.X ? -1 : 1) * MathF.Tau * turn;
            squash = 1;
        }
        // The bottle turns about its middle; its foot is what stands on the table.
        videoBottle.anchoredPosition = at + new Vector2(0, videoBottle.sizeDelta.Y * 0.5f * squash);
        videoBottle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        videoBottle.Transform.LocalScale = new Vector3(2 - squash, squash, 1);
        if (videoShadow != null)
        {
            // Only a table catches the shadow: it shrinks as the bottle rises and is gone between the tables.
            var height = at.Y - from.Y;
            var overTable = MathF.Min(MathF.Abs(at.X - jumpFrom.X), MathF.Abs(at.X - jumpTo.X));
            var size = Math.Clamp(1 - height / (jumpHeight * 1.5f), 0.35f, 1) * Math.Clamp(1 - overTable / 140, 0, 1);
            videoShadow.anchoredPosition = new Vector2(at.X, jumpFrom.Y);
            videoShadow.Transform.LocalScale = new Vector3(size, size, 1);
        }

        if (backdropColors.Length > 0)
        {
            // Blending two of them for long makes mud: hold one, and turn to the next just before landing.
            var a = backdropColors[jump % backdropColors.Length];
            var b = backdropColors[(jump + 1) % backdropColors.Length];
            videoBackdrop.color = Color.Lerp(a, b, (phase - 0.85f) / 0.15f);
        }
    }
}
