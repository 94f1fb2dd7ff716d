
namespace Upright.Game.Flow;

/// <summary>
/// Shows its notice while the settings store cannot save (a read-only or full data folder), so the player knows
/// that progress made now will be lost; hides it again once a save goes through.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>The notice: a small label, shown and hidden as a whole.</summary>
    public GameObject? notice;

    /// <summary>Frames between two looks at the store.</summary>
    public int checkEveryFrames = 30;

    private int frames;

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        if (++frames < Math.Max(1, checkEveryFrames)) return;
        frames = 0;
        Refresh();
    }

    private void Refresh()
    {
        var show = Scene.Settings.SaveProblem != null;
        if (notice != null && notice.ActiveSelf != show) notice.SetActive(show);
    }
}
