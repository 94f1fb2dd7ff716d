namespace Upright.Game.Shop;

/// <summary>How a reward box is opened. The values are fixed: templates may name them by number.</summary>
public enum UnlockType
{
    /// <summary>Spends one of the box reward's keys.</summary>
    Key = 0,

    /// <summary>Paid for with a rewarded video.</summary>
    Video = 1,
}
