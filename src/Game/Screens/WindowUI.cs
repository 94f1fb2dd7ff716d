
namespace Upright.Game.Screens;

/// <summary>
/// The base of every screen. Showing and hiding switch <see cref="rootView"/> on and off; the object carrying the
/// screen stays active, so a screen's per-frame logic keeps running while it is hidden.
/// </summary>
public abstract class WindowUI : Component
{
    [SerializeField] protected EScreenType screenType;

    /// <summary>The visible content; a child of the screen's object, never the object itself.</summary>
    public GameObject? rootView;

    public EventList hideBegin = new();
    public EventList showBegin = new();

    /// <summary>Optional; driven by the triggers "show" and "hide".</summary>
    public Animator? animatorUI;

    protected static readonly int show_id = Animator.StringToHash("show");
    protected static readonly int hide_id = Animator.StringToHash("hide");

    public EScreenType ScreenType => screenType;

    protected override void Awake()
    {
        CheckRootView();
        rootView?.SetActive(false);
        OnAwake();
    }

    protected virtual void OnAwake() { }

    protected override void Start() => OnStart();

    protected virtual void OnStart() { }

    public virtual void Show()
    {
        rootView?.SetActive(true);
        OnShowBegin();
        if (animatorUI != null)
        {
            // A hide set in the same frame (the top screen shown again) would otherwise undo this show next frame.
            animatorUI.ResetTrigger(hide_id);
            animatorUI.SetTrigger(show_id);
            // The first frame drawn after a show already belongs to the show animation.
            animatorUI.Update(animatorUI.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }
    }

    public virtual void Hide()
    {
        OnHideBegin();
        if (animatorUI != null)
        {
            animatorUI.ResetTrigger(show_id);
            animatorUI.SetTrigger(hide_id);
        }
        rootView?.SetActive(false);
    }

    /// <summary>Off at once: no hook, no trigger.</summary>
    public virtual void ForceHide() => rootView?.SetActive(false);

    /// <summary>Goes back in the screen stack, whether or not this screen is on top.</summary>
    public virtual void GoBack() => UIManager.GoBack();

    protected virtual void OnHideBegin()
    {
        Log.Info("Call on hide...");
        hideBegin.Invoke();
    }

    protected virtual void OnShowBegin() => showBegin.Invoke();

    /// <summary>Screens that replace the creation step call this to get the same authoring checks.</summary>
    protected void CheckRootView()
    {
        if (rootView == null)
            Log.Error($"{GetType().Name} '{Transform.Path}': no rootView is set, so showing and hiding change nothing on screen");
        else if (rootView == GameObject)
            Log.Error($"{GetType().Name} '{Transform.Path}': rootView is the screen's own object; hiding it would stop the screen, make it a child");
    }
}
