using System.Collections;

namespace Upright.Game.Screens;

public sealed partial class UIManager
{
    public const float GameOverDelay = 0.5f;

    // Immutable, so one instance serves every run of the routine.
    private static readonly WaitForSeconds gameOverWait = new(GameOverDelay);

    /// <summary>A finished run: the game over screen after a short pause when won, else the second chance.</summary>
    public void LevelFinishShow()
    {
        if (gamePlay != null && gamePlay.IsWon)
        {
            StartCoroutine(ShowGameOverDelayed());
            return;
        }
        if (gameManager != null && !gameManager.NeedRevive)
        {
            ShowScreen(EScreenType.GameOverScreen);
            return;
        }
        if (gameManager != null) gameManager.isPlaying = false;
        ShowScreen(EScreenType.SecondChanceScreen);
    }

    private IEnumerator ShowGameOverDelayed()
    {
        yield return gameOverWait;
        // The run may have been taken back meanwhile; then there is no reward, but the screen still comes.
        if (gamePlay != null && gamePlay.IsWon && gameManager != null)
            GameData.Instance.AddGems(gameManager.GemsReward);
        ShowScreen(EScreenType.GameOverScreen);
    }

    internal void OnGameControlStateChange(GameManager.StateChange change)
    {
        Log.Info("[UIM] GameControl listen change: " + change.newState + " old:" + change.oldState);

        switch (change.oldState)
        {
            case GameManager.State.MainMenu:
                HideAllScreens();
                break;
            case GameManager.State.GameFinish:
                GamePlayHUDHide();
                HideAllScreens();
                break;
        }

        switch (change.newState)
        {
            case GameManager.State.MainMenu:
                ShowScreen(EScreenType.MainMenuScreen);
                break;
            case GameManager.State.GameFinish:
                LevelFinishShow();
                break;
            case GameManager.State.GamePlay:
                GamePlayHUDShow();
                break;
        }
    }
}
