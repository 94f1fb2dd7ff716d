using System.Collections;
using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// The main menu's fold-out strip with the sound and restore-purchase buttons. Opening widens the strip and pops
/// the buttons in one after the other; closing does the reverse and then switches the panel off. Taps that arrive
/// while it moves are ignored.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float ClosedWidth = 45f;
    public const float ButtonScaleTime = 0.15f;

    /// <summary>The background strip whose width opens and closes.</summary>
    public RectTransform? settingsBg;

    public Transform? soundButtonTransform;
    public Transform? vibroButtonTransform;
    public Transform? restorePurchaseButtonTransform;

    public float timeToShowPanel = 0.14f;
    public float panelWidth = 282f;

    [SerializeField] private bool isShow;
    [SerializeField] private bool isTweening;

    private static readonly WaitForSeconds firstButtonDelay = new(0.03f);
    private static readonly WaitForSeconds nextButtonDelay = new(0.05f);

    public bool IsShow => isShow;

    /// <summary>True while an opening or closing runs.</summary>
    public bool IsTweening => isTweening;

    protected override void Start()
    {
        // The open panel offers sound and restore purchase; vibration stays a setting of the profile only.
        vibroButtonTransform?.GameObject.SetActive(false);
    }

    /// <summary>Opens a closed panel and closes an open one; does nothing while it moves.</summary>
    public void ChangeSate()
    {
        if (isTweening) return;
        if (isShow) Hide();
        else Show();
    }

    public void Show()
    {
        StopMoving();
        isTweening = true;
        GameObject.SetActive(true);
        SetStripWidth(ClosedWidth);
        SetButtonsScale(Vector3.Zero);
        if (!GameObject.ActiveInHierarchy)
        {
            // Under a hidden menu no routine can run; end open at once rather than stay "moving" for ever.
            SetStripWidth(panelWidth);
            if (soundButtonTransform != null) soundButtonTransform.LocalScale = Vector3.One;
            if (restorePurchaseButtonTransform != null) restorePurchaseButtonTransform.LocalScale = Vector3.One;
            Opened();
            return;
        }
        TweenStripWidth(panelWidth, Ease.InOutBack, null);
        StartCoroutine(ShowButtons());
    }

    public void Hide()
    {
        StopMoving();
        isShow = false;
        isTweening = true;
        if (!GameObject.ActiveInHierarchy)
        {
            // Nothing on screen to fold away; end closed at once rather than refuse the routine.
            ForceHide();
            return;
        }
        StartCoroutine(HideButtons());
    }

    /// <summary>Closed at once, in place: the strip narrow, the buttons at scale zero, the panel left on.</summary>
    public void ForceHide()
    {
        // Tweens outlive the routines that start them: a half-open panel would otherwise finish opening.
        StopMoving();
        isShow = false;
        isTweening = false;
        SetStripWidth(ClosedWidth);
        SetButtonsScale(Vector3.Zero);
    }

    private IEnumerator ShowButtons()
    {
        yield return firstButtonDelay;
        ScaleButton(soundButtonTransform, Vector3.One, Ease.InOutBack);
        yield return nextButtonDelay;
        var last = ScaleButton(restorePurchaseButtonTransform, Vector3.One, Ease.InOutBack);
        if (last == null) Opened();
        else last.OnComplete(Opened);
    }

    private IEnumerator HideButtons()
    {
        var closedScale = new Vector3(0, 0, 1);
        ScaleButton(restorePurchaseButtonTransform, closedScale, Ease.InBack);
        yield return nextButtonDelay;
        TweenStripWidth(ClosedWidth, Ease.InBack, Closed);
        yield return nextButtonDelay;
        ScaleButton(soundButtonTransform, closedScale, Ease.InBack);
    }

    private void Opened()
    {
        isShow = true;
        isTweening = false;
    }

    private void Closed()
    {
        GameObject.SetActive(false);
        isShow = false;
        isTweening = false;
    }

    private void TweenStripWidth(float width, Ease ease, Action? done)
    {
        if (settingsBg == null)
        {
            done?.Invoke();
            return;
        }
        var strip = settingsBg;
        Scene.Tweens.To(() => strip.sizeDelta.X, w => strip.sizeDelta = strip.sizeDelta with { X = w }, width, timeToShowPanel)
            .SetEase(ease).SetId(this).SetTarget(strip).SetLink(GameObject).OnComplete(done);
    }

    private Tween? ScaleButton(Transform? button, Vector3 scale, Ease ease) =>
        button?.DOScale(scale, ButtonScaleTime).SetEase(ease).SetId(this);

    private void SetStripWidth(float width)
    {
        if (settingsBg != null) settingsBg.sizeDelta = settingsBg.sizeDelta with { X = width };
    }

    private void SetButtonsScale(Vector3 scale)
    {
        if (soundButtonTransform != null) soundButtonTransform.LocalScale = scale;
        if (vibroButtonTransform != null) vibroButtonTransform.LocalScale = scale;
        if (restorePurchaseButtonTransform != null) restorePurchaseButtonTransform.LocalScale = scale;
    }

    private void StopMoving()
    {
        StopAllCoroutines();
        Scene.Tweens.Kill(this);
    }
}
