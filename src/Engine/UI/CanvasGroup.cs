namespace Upright.Engine.UI;

/// <summary>Fades, disables or lets presses through a whole subtree of a canvas.</summary>
public sealed class CanvasGroup : Component, IFadeTarget
{
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha { get; set => field = Math.Clamp(value, 0f, 1f); } = 1f;

    /// <summary>False makes every control below non-interactable (shown disabled).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets presses pass through everything below to what lies underneath.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True starts afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }

    float IFadeTarget.Alpha { get => alpha; set => alpha = value; }

    /// <summary>Whether the groups at and above an object let its controls be used.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
