/*
 * Keeps a running key total, reached through the first instance to wake.
 */
using Upright.Engine;

namespace Upright.Game;

// Placeholder with the box reward's public surface.
public sealed class BoxRewardManager : Component
{
    public static BoxRewardManager? instance;
    public int keyTotalCount;
    protected override void Awake() => instance ??= this;
    /// <summary>
    /// Takes a signed change: from 0, 5 then -2 leaves 3.
    /// </summary>
    public void ReviseKeyCount(int count) => keyTotalCount += count;
    public void ShowBegin() { }
}
