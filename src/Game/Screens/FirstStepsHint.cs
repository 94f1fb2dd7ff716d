using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// Teaches the kicks on the first two levels: on level 0 a pulsing "tap to kick" until the first kick, on level 1
/// a hint to kick again while the bottle is in the air, until the player has done it once. The hints only show;
/// they take no presses, so a tap over them still reaches the backdrop and kicks.
/// </summary>
public sealed class FirstStepsHint : Component
{
    /// <summary>One pulse, in seconds of real time: slow motion must not slow the hint.</summary>
    public const float PulsePeriod = 1.1f;

    public const float PulseAmount = 0.08f;

    public GameObject? kickHint;
    public GameObject? airKickHint;

    private bool kicked, kickedInAir;

    protected override void Awake()
    {
        kickHint?.SetActive(false);
        airKickHint?.SetActive(false);
    }

    protected override void Update()
    {
        var bottle = BottleControl.Instance;
        var running = bottle != null && GameManager.Instance is { isLimit: false }
            && GamePlayControl.Instance is { CurrentState: GamePlayControl.State.Run };
        var level = GameData.Instance.CurrentLevel;
        if (bottle != null && level == 0 && bottle.Jumps > 0) kicked = true;
        if (bottle != null && level == 1 && bottle.Jumps > 1) kickedInAir = true;

        Show(kickHint, running && level == 0 && !kicked);
        Show(airKickHint, running && level == 1 && !kickedInAir && bottle!.IsInAir && bottle.Jumps == 1);
    }

    private void Show(GameObject? hint, bool on)
    {
        if (hint == null) return;
        if (hint.ActiveSelf != on) hint.SetActive(on);
        if (!on) return;
        var s = 1f + PulseAmount * MathF.Sin(Time.UnscaledTime * MathF.Tau / PulsePeriod);
        hint.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
