
namespace Upright.Game.Ads;

/// <summary>Launch hook: leaves a marker object that counts two frames.</summary>
public static class HideLoadingPage
{
    /// <summary>Run once by the host when the game launches.</summary>
    public static GameObject OnGameLaunch(Scene scene)
    {
        var go = scene.CreateObject("HideLoadingPage");
        go.AddComponent<CheckFrame>();
        return go;
    }
}

/// <summary>Counts the frames it has run and removes itself on the second, leaving its object.</summary>
public sealed class CheckFrame : Component
{
    public int frameCnt;

    protected override void Update()
    {
        frameCnt++;
        if (frameCnt == 2) Scene.Destroy(this);
    }
}
