using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// "Perfect" just above the bottle when it lands near the middle of what it landed on: it pops in, rises a little
/// and fades. It follows the bottle on screen while the bottle stands (the camera still moves), stays where the
/// bottle last stood once it is kicked off, and never leaves the view. Bigger after a flight with a second kick.
/// It only shows; presses go through it to the backdrop.
/// </summary>
public sealed class LandingFlourish : Component
{
    public const float ShowTime = 0.9f;
    public const float Rise = 70f;

    public GameObject? flourish;
    public CanvasGroup? group;

    /// <summary>Scale of the flourish after a two-kick flight.</summary>
    public float doubleScale = 1.25f;

    /// <summary>Canvas units between the top of the bottle and the foot of the word.</summary>
    public float gap = 30f;

    /// <summary>Canvas units the word keeps from the edges of the view.</summary>
    public float margin = 24f;

    private BottleFeel? feel;
    private int seen;
    private float age, scale = 1f;
    private Vector2 home;
    private RectTransform? rect, area;
    private Vector3 bottleTop;
    private bool tracking;

    protected override void Awake()
    {
        if (flourish == null) return;
        rect = flourish.GetComponent<RectTransform>();
        if (rect != null) home = rect.anchoredPosition;
        area = flourish.Transform.Parent?.GameObject.GetComponent<RectTransform>();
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
        tracking = feel != null;
        flourish.SetActive(true);
        Pose(0f);
    }

    private void Pose(float u)
    {
        // Pops past its size in the first fifth, then drifts up and fades in the last half.
        var pop = u < 0.2f ? 0.6f + 0.55f * (u / 0.2f) : 1.15f - 0.15f * MathF.Min(1f, (u - 0.2f) / 0.15f);
        var s = pop * scale;
        flourish!.Transform.LocalScale = new Vector3(s, s, 1f);
        if (rect != null) rect.anchoredPosition = Place() + new Vector2(0f, Rise * u);
        if (group != null) group.alpha = u < 0.5f ? 1f : 1f - (u - 0.5f) / 0.5f;
    }

    /// <summary>Where the word sits before its rise: its foot just over the bottle, the whole of it inside the view.</summary>
    private Vector2 Place()
    {
        if (!tracking || rect == null || area == null || feel == null) return home;
        var bottle = feel.bottle;
        if (!bottle.IsInAir)
        {
            var box = bottle.box;
            bottleTop = bottle.Transform.TransformPoint(box.Center) + Vector3.UnitY * (box.Size.Y * 0.5f * bottle.Transform.LossyScale.Y);
        }
        var camera = Renderables.Of(Scene).MainCamera;
        if (camera == null) return home;
        var screen = camera.WorldToScreenPoint(bottleTop, Scene.Input.ScreenSize);
        if (screen.Z <= 0f || !area.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var top)) return home;

        // The widest the word gets (its pop) decides how far it keeps from the edges.
        var half = rect.sizeDelta * (0.5f * 1.15f * scale);
        var bounds = area.rect;
        var at = top + new Vector2(0f, gap + half.Y);
        return new Vector2(
            Keep(at.X, bounds.xMin + margin + half.X, bounds.xMax - margin - half.X),
            Keep(at.Y, bounds.yMin + margin + half.Y, bounds.yMax - margin - half.Y - Rise));
    }

    // Clamps, and centres the word in a view too small for it.
    private static float Keep(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) * 0.5f;
}
