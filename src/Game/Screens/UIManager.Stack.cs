
namespace Upright.Game.Screens;

public sealed partial class UIManager
{
    /// <summary>Hides the top screen, pushes this one (again, if it is already in the stack) and shows it.</summary>
    /// <returns>The screen, or null when there is no manager or the table has no template for the type.</returns>
    public static WindowUI? ShowScreen(EScreenType type) => instance?.Push(type);

    /// <summary>Hides the lowest stacked screen of this type and takes it off; the screen then on top is not shown again.</summary>
    public static void HideScreen(EScreenType type) => instance?.Remove(type);

    /// <summary>Hides the top screen and shows the one below.</summary>
    public static void GoBack() => instance?.Pop();

    /// <summary>Hides the top screen (those below were hidden when covered) and empties the stack.</summary>
    public static void HideAllScreens() => instance?.HideAll();

    /// <summary>Empties the stack without hiding anything.</summary>
    public static void EmptyStack() => instance?.screenStack.Clear();

    public static void ShowWaitingScreen() => instance?.ShowWaiting();

    public static void HideWaitingScreen() => instance?.waitingScreen?.Hide();

    public void GamePlayHUDShow()
    {
        if (gamePlayHUD == null) CreateHUD();
        gamePlayHUD?.Show();
    }

    public void GamePlayHUDHide() => gamePlayHUD?.Hide();

    private WindowUI? Push(EScreenType type)
    {
        if (!instantiatedScreens.TryGetValue(type, out var screen)) screen = CreateScreen(type);
        if (screen == null) return null;
        TopScreen?.Hide();
        screenStack.Add(screen);
        screen.Show();
        return screen;
    }

    private void Remove(EScreenType type)
    {
        for (var i = 0; i < screenStack.Count; i++)
        {
            var screen = screenStack[i];
            if (screen.ScreenType != type) continue;
            screen.Hide();
            screenStack.Remove(screen);
            return;
        }
    }

    private void Pop()
    {
        if (screenStack.Count == 0) return;
        var top = screenStack[^1];
        top.Hide();
        // The lowest entry goes: a screen pushed twice stays on top and is shown again below.
        screenStack.Remove(top);
        TopScreen?.Show();
    }

    private void HideAll()
    {
        if (screenStack.Count == 0) return;
        screenStack[^1].Hide();
        screenStack.Clear();
    }

    internal WindowUI? CreateScreen(EScreenType type)
    {
        if (instantiatedScreens.ContainsKey(type)) return null;
        var template = screensSettings?.Find(type)?.screenTemplate;
        if (template == null) return null;
        var screen = Clone<WindowUI>(template, screensRoot, type);
        if (screen == null) return null;
        if (screen.ScreenType != type)
            Log.Error($"UIManager: '{template.SourcePath}' is listed as {type} but its screen says {screen.ScreenType}; hiding it by type will miss it");
        instantiatedScreens[type] = screen;
        return screen;
    }

    internal GamePlayUI? CreateHUD()
    {
        if (gamePlayHUD != null || screensSettings?.hudTemplate is not { } template) return null;
        gamePlayHUD = Clone<GamePlayUI>(template, hudRoot, EScreenType.GamePlayHUD);
        return gamePlayHUD;
    }

    private void ShowWaiting()
    {
        if (waitingScreen == null && screensSettings?.Find(EScreenType.WaitingScreen)?.screenTemplate is { } template)
            waitingScreen = Clone<WindowUI>(template, waitingRoot, EScreenType.WaitingScreen);
        waitingScreen?.Show();
    }

    /// <summary>Off at once, without hooks: the HUD and the game over screen, when they exist. The stack stays.</summary>
    internal void ForceHideAll()
    {
        gamePlayHUD?.ForceHide();
        if (instantiatedScreens.TryGetValue(EScreenType.GameOverScreen, out var gameOver)) gameOver.ForceHide();
    }

    /// <summary>Clones a template under a root (the manager's own object when the root is not set), keeping its layout.</summary>
    private T? Clone<T>(ObjectTemplate template, GameObject? root, EScreenType type) where T : WindowUI
    {
        var clone = Scene.Instantiate(template, (root ?? GameObject).Transform);
        var screen = clone.GetComponent<T>();
        if (screen != null) return screen;
        // A clone without its screen would sit on the canvas with no one to hide it.
        Log.Error($"UIManager: the template '{template.SourcePath}' for {type} has no {typeof(T).Name} on its root; it is not used");
        clone.SetActive(false);
        Scene.Destroy(clone);
        return null;
    }
}
