using System.Collections;

namespace Upright.Game.Screens;

/// <summary>A screen of the stack demo: its buttons push the next screen or go back.</summary>
public sealed class DemoScreen : WindowUI
{
    /// <summary>The screen the "next" button pushes; none on the last screen.</summary>
    public EScreenType? next;

    public string clickSound = "Button_Click";

    /// <summary>How long the "wait" button keeps the waiting overlay up, in game time.</summary>
    public float waitSeconds = 1.5f;

    public void ShowNext()
    {
        Scene.Audio.Play(clickSound);
        if (next is { } type) UIManager.ShowScreen(type);
    }

    public void ShowWaiting()
    {
        Scene.Audio.Play(clickSound);
        UIManager.ShowWaitingScreen();
        StartCoroutine(HideWaitingLater());
    }

    private IEnumerator HideWaitingLater()
    {
        yield return new WaitForSeconds(waitSeconds);
        UIManager.HideWaitingScreen();
    }

    public void Back()
    {
        Scene.Audio.Play(clickSound);
        GoBack();
    }
}
