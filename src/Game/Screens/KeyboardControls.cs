using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// What keys and a controller do where no focused control takes them, on the scene's backdrop: Enter, Space or A
/// is a tap at the window's centre when the backdrop is what such a tap would hit (it starts the game from the
/// menu; in a run the bottle takes them as a kick); on the main menu Escape or B closes the settings panel or asks before
/// quitting, and Start opens the settings panel.
/// </summary>
public sealed class KeyboardControls : Component
{
    public QuitConfirmUI? quitConfirm;

    private EventTrigger? backdrop;

    protected override void Awake() => backdrop = GetComponent<EventTrigger>();

    protected override void Update()
    {
        var input = Scene.Input;
        // An ad on top of the game takes the keys for its own controls.
        if (DesktopNativeLayer.IsBlockingInput(Scene)) return;
        // In a run the bottle hears the keys itself.
        var running = GamePlayControl.Instance is { CurrentState: GamePlayControl.State.Run };
        if (input.SubmitPressed && !running && backdrop != null && BackdropOnTop())
        {
            input.SubmitTaken = true;
            backdrop.OnPointerDown(new PointerEventData());
        }
        var menu = MainMenuOnTop();
        if (input.CancelPressed && menu != null)
        {
            input.CancelTaken = true;
            if (menu.settingsPanel is { IsShow: true, IsTweening: false } panel) panel.Hide();
            else if (quitConfirm is { IsOpen: false }) quitConfirm.Open();
        }
        if (input.GetPadDown(PadButton.Start) && menu?.settingsPanel is { } settings) settings.ChangeSate();
    }

    private bool BackdropOnTop()
    {
        var center = Scene.Input.ScreenSize * 0.5f;
        return Canvas.HitAt(Scene, center) == GameObject;
    }

    private MainMenuUI? MainMenuOnTop()
    {
        if (quitConfirm is { IsOpen: true }) return null;
        if (GameManager.Instance is not { CurrentState: GameManager.State.MainMenu }) return null;
        return UIManager.Instance?.TopScreen as MainMenuUI;
    }
}
