namespace Upright.Engine.UI;

/// <summary>Lets content name the canvas's assets by resources path: sprites, fonts, animator controllers.</summary>
public static class UIAssets
{
    /// <summary>
    /// Registers the resolvers on a loader: <c>"ui/panel.png?border=24"</c> or <c>"builtin:rounded?radius=24"</c>
    /// for a <see cref="Sprite"/>, <c>"fonts/UprightSans.otf"</c> for a <see cref="Font"/>; animator controllers
    /// named by path are checked as a whole when they are read.
    /// </summary>
    public static void Register(TemplateLoader loader)
    {
        var resources = loader.Resources;
        loader.AddAssetResolver(path => Sprite.Parse(path, resources));
        loader.AddAssetResolver(path => Font.Load(resources, path));
        loader.AddAssetResolver(path =>
        {
            var controller = loader.LoadAsset<AnimatorController>(path);
            controller.Validate();
            return controller;
        });
    }
}
