using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// Teaches the kicks on the first two levels: on level 0 a pulsing "tap to kick" until the first kick, on level 1
/// a hint to kick again while the bottle is in the air, until the player has done it once. The first run that
/// lasts more than a few kicks shows, once ever, that Shift slows time. The hints only show; they take no presses,
/// so a tap over them still reaches the backdrop and kicks.
/// </summary>
public sealed class FirstStepsHint : Component
{
    /// <summary>One pulse, in seconds of real time: slow motion must not slow the hint.</summary>
    public const float PulsePeriod = 1.1f;

    public const float PulseAmount = 0.08f;

    /// <summary>Kicks a run must have had before the slow-motion hint comes.</summary>
    public const int SlowHintAfterKicks = 4;

    /// <summary>Seconds of real time the slow-motion hint stays, unless Shift is pressed first.</summary>
    public const float SlowHintSeconds = 4f;

    /// <summary>Set in the settings store once the slow-motion hint has been shown.</summary>
    public const string SlowHintShownKey = "SlowHintShown";

    public GameObject? kickHint;
    public GameObject? airKickHint;
    public GameObject? slowHint;

    private bool kicked, kickedInAir, wasRunning;
    private int runStartKicks;
    private float slowHintAge = -1f;

    protected override void Awake()
    {
        kickHint?.SetActive(false);
        airKickHint?.SetActive(false);
        slowHint?.SetActive(false);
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
        UpdateSlowHint(bottle, running);
    }

    private void UpdateSlowHint(BottleControl? bottle, bool running)
    {
        if (slowHint == null || bottle == null) return;
        if (running && !wasRunning) runStartKicks = bottle.KickCount;
        wasRunning = running;

        if (slowHintAge < 0f && running && bottle.KickCount - runStartKicks >= SlowHintAfterKicks
            && Scene.Settings.GetInt(SlowHintShownKey, 0) == 0)
        {
            // Remembered as soon as it shows: a player who quits now has still been told.
            Scene.Settings.SetInt(SlowHintShownKey, 1);
            Scene.Settings.Flush();
            slowHintAge = 0f;
        }
        if (slowHintAge < 0f) return;
        slowHintAge += Time.UnscaledDeltaTime;
        var on = running && slowHintAge < SlowHintSeconds && !Scene.Input.GetKeyDown(Key.LeftShift);
        if (!on) slowHintAge = float.PositiveInfinity;
        Show(slowHint, on);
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
