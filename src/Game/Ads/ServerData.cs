namespace Upright.Game.Ads;

/// <summary>The switching-state answer's declared shape; the request reads the keys it needs directly.</summary>
public sealed class ServerData
{
    public string gameid = "";
    public string gamename = "";
    public string platid = "";
    public string platname = "";
    public string status = "";
    public string Versionnumber = "";
    public Dictionary<string, PlatData> data = [];
}

public sealed class PlatData
{
    public string status = "";
}
