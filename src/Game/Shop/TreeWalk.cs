namespace Upright.Game.Shop;

/// <summary>Walks of an object tree that the shop runs often, by index so that they allocate nothing.</summary>
public static class TreeWalk
{
    /// <summary>Puts the object and all its descendants, active or not, on a layer.</summary>
    public static void SetLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).GameObject, layer);
    }

    /// <summary>Puts the object and its active descendants on a layer; inactive parts keep theirs.</summary>
    public static void SetActiveLayerRecursively(GameObject go, int layer)
    {
        go.Layer = layer;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) SetActiveLayerRecursively(t.GetChild(i).GameObject, layer);
    }

    /// <summary>Adds the text labels on active objects at and under <paramref name="go"/>.</summary>
    public static void CollectActiveTexts(GameObject go, List<Text> into)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Text text && !text.IsDestroyed) into.Add(text);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectActiveTexts(t.GetChild(i).GameObject, into);
    }
}
