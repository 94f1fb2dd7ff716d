
namespace Upright.Game.Screens;

/// <summary>Starts the stack demo: pushes its first screen on the first frame, as the game manager does with the menu.</summary>
public sealed class DemoStack : Component
{
    public EScreenType first = EScreenType.MainMenuScreen;

    protected override void Start() => ShowFirst();

    /// <summary>Bound to the button behind the stack, seen once every screen has been popped.</summary>
    public void ShowFirst()
    {
        Scene.Audio.Play("Button_Click");
        UIManager.ShowScreen(first);
    }
}
