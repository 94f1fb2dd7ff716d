using System.Globalization;

namespace Upright.Game.World;

/// <summary>
/// The HUD's progress bar: a fill between the current level's number and the next one's. The numbers count
/// from 1 for the player; the level progress itself is read through the screen manager.
/// </summary>
public sealed class LevelProgressUI : Component
{
    public Text? labelA;
    public Text? labelB;

    /// <summary>Its fill amount is the bar.</summary>
    public Image? levelProgress;

    private LevelProgressControl? progress;
    private bool progressLooked;

    protected override void Start() => LevelStart();

    protected override void Update() => UpdateProgress();

    /// <summary>The current level and the next one, as the player counts them.</summary>
    public void LevelStart()
    {
        if (Progress is not { } p) return;
        if (labelA != null) labelA.text = (p.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (labelB != null) labelB.text = (p.CurrentLevel + 2).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateProgress()
    {
        if (levelProgress != null && Progress is { } p) levelProgress.fillAmount = p.CurrentProgressNormalized;
    }

    private LevelProgressControl? Progress
    {
        get
        {
            if (progress != null || progressLooked) return progress;
            // Asked every frame: look once and say once what is missing, rather than every frame.
            if (UIManager.Instance is not { } manager) return null;
            progressLooked = true;
            try
            {
                progress = manager.ProgressControl;
            }
            catch (InvalidOperationException e)
            {
                Log.Error($"LevelProgressUI '{Transform.Path}': {e.Message}; the bar stays as it is");
            }
            return progress;
        }
    }
}
