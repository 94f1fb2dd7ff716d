using System.Numerics;
using R3;

namespace Upright.Game.Debug;

/// <summary>
/// The kick slider panel: five remembered sliders that write the bottle's gravity, launch speeds and rotation
/// shape as they move. Hidden at first; <see cref="Show"/> (a button, or F2) opens it and applies the
/// sliders to the bottle again, <see cref="Hide"/> (a button, or F2 again) closes it.
/// </summary>
public sealed class BottleTweaks : Component
{
    public const Key ToggleKey = Key.F2;

    public TweakableFloat gravity = null!;
    public TweakableFloat horizontalSpeed = null!;
    public TweakableFloat verticalSpeed = null!;
    public TweakableFloat speedFlip = null!;
    public TweakableFloat overshootKoeff = null!;
    public BottleControl bottle = null!;
    public GameObject rootView = null!;

    private readonly CompositeDisposable subscriptions = new();

    public bool IsShown => rootView.ActiveSelf;

    protected override void Awake()
    {
        if (rootView == null) throw new InvalidOperationException($"{this}: rootView must be set");
        rootView.SetActive(false);
    }

    protected override void Start()
    {
        bottle ??= BottleControl.Instance ?? throw new InvalidOperationException($"{this}: there is no bottle to tune");
        gravity.FloatValue.Subscribe(v => bottle.gravity = v).AddTo(subscriptions);
        horizontalSpeed.FloatValue.Subscribe(UpdateKick).AddTo(subscriptions);
        verticalSpeed.FloatValue.Subscribe(UpdateKick).AddTo(subscriptions);
        speedFlip.FloatValue.Subscribe(bottle.SetSpeedKoeff).AddTo(subscriptions);
        overshootKoeff.FloatValue.Subscribe(bottle.SetOvershootKoeff).AddTo(subscriptions);
    }

    protected override void Update()
    {
        if (!Scene.Input.GetKeyDown(ToggleKey)) return;
        if (IsShown) Hide(); else Show();
    }

    protected override void OnDestroy() => subscriptions.Dispose();

    /// <summary>Whatever slider moved, the kick takes both speeds.</summary>
    public void UpdateKick(float _) => bottle.firstKickVector = new Vector3(horizontalSpeed.FloatValue.Value, verticalSpeed.FloatValue.Value, 0f);

    public void Show()
    {
        rootView.SetActive(true);
        if (bottle == null) return;
        bottle.firstKickPower = 1f;
        bottle.gravity = gravity.FloatValue.Value;
        bottle.firstKickVector = new Vector3(horizontalSpeed.FloatValue.Value, verticalSpeed.FloatValue.Value, 0f);
        // The observable values only, not the slider positions: the subscriptions pass them straight back.
        overshootKoeff.FloatValue.Value = bottle.overshootTimeKoeff;
        speedFlip.FloatValue.Value = bottle.speedKoeff;
    }

    public void Hide() => rootView.SetActive(false);
}
