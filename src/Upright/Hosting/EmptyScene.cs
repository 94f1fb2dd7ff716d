
namespace Upright.Hosting;

/// <summary>A scene with nothing in it: lets the hosts run before there is a game to run.</summary>
public static class EmptyScene
{
    public static Scene Create(SceneServices services, HostOptions options) => new(services);
}
