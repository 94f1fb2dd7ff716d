
/*
 * Toggles one root view, hidden at Awake and shown by Open; Close hides it, while Quit asks the
 * scene to end and leaves the view up.
 */
namespace Upright.Game.Screens;

/// <summary>Asks before the game ends: quit, or stay (which has the focus, and which Escape presses).</summary>
public sealed class QuitConfirmUI : Component
{
    public const string ClickSound = "Button_Click";

    public GameObject? rootView;
    public Button? stayButton;

    public bool IsOpen => rootView is { ActiveSelf: true };

    protected override void Awake() => rootView?.SetActive(false);

    public void Open()
    {
        // Without a root view the focus stays where it was and IsOpen stays false.
        if (rootView == null) return;
        rootView.SetActive(true);
        if (stayButton != null) FocusNavigator.Of(Scene).Focus(stayButton);
    }

    public void Close()
    {
        // Sounds even when the view is missing or already hidden.
        Scene.Audio.Play(ClickSound);
        rootView?.SetActive(false);
    }

    public void Quit()
    {
        Scene.Audio.Play(ClickSound);
        Log.Info("[QuitConfirmUI] the player quits");
        Scene.RequestQuit();
    }
}
