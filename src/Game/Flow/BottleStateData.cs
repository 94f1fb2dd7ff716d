using System.Text.Json.Serialization;

namespace Upright.Game.Flow;

/// <summary>The unlock state of one bottle in the saved profile.</summary>
public sealed class BottleStateData
{
    // Required: an entry without a type would silently stand for BottleDefault.
    [JsonRequired, JsonPropertyOrder(0)]
    public EBottleType bottleType;

    [JsonPropertyOrder(1)]
    public bool isUnlocked;

    /// <summary>Rewarded videos watched towards this bottle.</summary>
    [JsonPropertyOrder(2)]
    public int adsShowed;

    public BottleStateData() { }

    public BottleStateData(EBottleType bottleType, bool isUnlocked, int adsShowed = 0)
    {
        this.bottleType = bottleType;
        this.isUnlocked = isUnlocked;
        this.adsShowed = adsShowed;
    }
}
