using System.Numerics;

namespace Upright.Game.Shop;

/// <summary>
/// The bottle the skin-trial and limited-skin panels offer, and its preview: Bottle18 while it is locked, then the
/// first locked, non-Instagram NewBottle row in catalogue order.
/// </summary>
internal static class SkinOffer
{
    /// <summary>The offered row, or null when there is none; null also without a catalogue.</summary>
    public static BottleData? Choose(BottlesSettings? catalogue, GameData profile)
    {
        if (catalogue == null) return null;
        if (!profile.IsBottleUnlocked(EBottleType.Bottle18))
            return catalogue.bottleList.Find(r => r.bottleType == EBottleType.Bottle18);
        return catalogue.bottleList.Find(r => r.groupType == EBottleGroupType.NewBottle && !r.isInstagram && !profile.IsBottleUnlocked(r.bottleType));
    }

    /// <summary>
    /// Clears the preview's parent and clones the row's model into it, at the parent's origin, on the UI layer the
    /// panel's view draws (with all its active parts: a model's meshes sit on its children). Returns the clone and
    /// its own scale.
    /// </summary>
    public static (GameObject Model, Vector3 Scale) Show(Scene scene, Transform parentRoot, BottleData row)
    {
        var model = scene.Instantiate(row.bottleTemplate, parentRoot);
        var scale = model.Transform.LocalScale;
        model.Transform.LocalPosition = Vector3.Zero;
        TreeWalk.SetActiveLayerRecursively(model, Layers.UI);
        return (model, scale);
    }

    /// <summary>Every child of the preview's parent goes: off at once, removed at the end of the frame.</summary>
    public static void Clear(Scene scene, Transform? parentRoot)
    {
        if (parentRoot == null) return;
        for (var i = parentRoot.ChildCount - 1; i >= 0; i--)
        {
            var child = parentRoot.GetChild(i).GameObject;
            child.SetActive(false);
            scene.Destroy(child);
        }
    }
}
