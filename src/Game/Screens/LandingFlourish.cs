using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// "Perfect" over the level when the bottle lands near the middle of what it landed on: it pops in, rises a little
/// and fades. Bigger after a flight with a second kick. It only shows; presses go through it to the backdrop.
/// </summary>
public sealed class LandingFlourish : Component
{
    public const float ShowTime = 0.9f;
    public const float Rise = 70f;

    public GameObject? flourish;
    public CanvasGroup? group;

    /// <summary>Scale of the flourish after a two-kick flight.</summary>
    public float doubleScale = 1.25f;

    private BottleFeel? feel;
    private int seen;
    private float age, scale = 1f;
    private Vector2 home;
    private RectTransform? rect;

    protected override void Awake()
    {
        if (flourish == null) return;
        rect = flourish.GetComponent<RectTransform>();
        if (rect != null) home = rect.anchoredPosition;
        flourish.SetActive(false);
    }

    protected override void Update()
    {
        var bottle = BottleControl.Instance;
        if (bottle != null && feel?.bottle != bottle)
        {
            // A flourish is for a landing made while the HUD looks, not for one from before.
            feel = bottle.GetComponent<BottleFeel>();
            seen = feel?.PerfectCount ?? 0;
        }
        if (feel != null && feel.PerfectCount != seen)
        {
            seen = feel.PerfectCount;
            Begin(feel.PerfectKicks > 1);
        }
        if (flourish == null || !flourish.ActiveSelf) return;
        age += Time.UnscaledDeltaTime;
        if (age >= ShowTime)
        {
            flourish.SetActive(false);
            return;
        }
        Pose(age / ShowTime);
    }

    private void Begin(bool twice)
    {
        if (flourish == null) return;
        age = 0f;
        scale = twice ? doubleScale : 1f;
        flourish.SetActive(true);
        Pose(0f);
    }

    private void Pose(float u)
    {
        // Pops past its size in the first fifth, then drifts up and fades in the last half.
        var pop = u < 0.2f ? 0.6f + 0.55f * (u / 0.2f) : 1.15f - 0.15f * MathF.Min(1f, (u - 0.2f) / 0.15f);
        var s = pop * scale;
        flourish!.Transform.LocalScale = new Vector3(s, s, 1f);
        if (rect != null) rect.anchoredPosition = home + new Vector2(0f, Rise * u);
        if (group != null) group.alpha = u < 0.5f ? 1f : 1f - (u - 0.5f) / 0.5f;
    }
}
