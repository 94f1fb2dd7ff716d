
namespace Upright.Game.Flow;

/// <summary>Binds the game manager, the run controller and the one shared level progress for injection.</summary>
public sealed class DefaultSceneInstaller : SceneInstaller
{
    public GameManager gameManager = null!;
    public GamePlayControl gamePlayControl = null!;

    public override void InstallBindings(Container container)
    {
        container.Bind(gameManager);
        container.Bind(gamePlayControl);
        container.Bind(new LevelProgressControl());
    }
}
