using System.Text;

namespace Upright.Tests.Game.Shop;

/// <summary>Content files held in memory, for catalogues written by a test.</summary>
internal sealed class MemoryFiles(Dictionary<string, string> files) : IResources
{
    public bool Exists(string path) => files.ContainsKey(path);
    public string? LoadText(string path) => files.GetValueOrDefault(path);
    public byte[]? LoadBytes(string path) => null;
    public string? FullPath(string path) => null;
}

/// <summary>One catalogue row as JSON; the model is a tiny shared template unless the row names its own.</summary>
public sealed record Row(string Type, string Group, string Template = Catalogues.Model, bool Instagram = false)
{
    public string Json => $$"""{ "bottleType": {{(Type.All(char.IsAsciiDigit) ? Type : $"\"{Type}\"")}}, "bottleTemplate": {{(Template == "null" ? "null" : $"\"{Template}\"")}}, "groupType": "{{Group}}"{{(Instagram ? ", \"isInstagram\": true" : "")}} }""";
}

internal static class Catalogues
{
    public const string Path = "shop/test_bottles.json";
    public const string Model = "bottles/model.json";

    public static readonly ComponentRegistry Registry = new(typeof(Component).Assembly, typeof(BottlesSettings).Assembly);

    /// <summary>
    /// A catalogue that keeps every rule: BottleDefault and Bottle1–17 ForCurrency, Bottle18 and Bottle27–34
    /// NewBottle, Bottle19–26 ForAds (Bottle21 an Instagram bottle); the three VIP bottles in their own list.
    /// </summary>
    public static (List<Row> Bottles, List<Row> Premium) Valid()
    {
        var bottles = new List<Row> { new("BottleDefault", "ForCurrency") };
        for (var i = 1; i <= 17; i++) bottles.Add(new($"Bottle{i}", "ForCurrency"));
        for (var i = 19; i <= 26; i++) bottles.Add(new($"Bottle{i}", "ForAds", Instagram: i == 21));
        bottles.Add(new("Bottle18", "NewBottle"));
        for (var i = 27; i <= 34; i++) bottles.Add(new($"Bottle{i}", "NewBottle"));
        var premium = new List<Row> { new("BottlePremium1", "Premium"), new("BottlePremium2", "Premium"), new("BottlePremium3", "Premium") };
        return (bottles, premium);
    }

    public static string Json(IEnumerable<Row> bottles, IEnumerable<Row> premium)
    {
        var text = new StringBuilder("{ \"type\": \"BottlesSettings\",\n  \"bottleList\": [\n");
        text.AppendJoin(",\n", bottles.Select(r => "    " + r.Json));
        text.Append("\n  ],\n  \"premiumBottleList\": [\n");
        text.AppendJoin(",\n", premium.Select(r => "    " + r.Json));
        text.Append("\n  ]\n}");
        return text.ToString();
    }

    public static TemplateLoader Loader(string catalogueJson) => new(new MemoryFiles(new()
    {
        [Path] = catalogueJson,
        [Model] = """{ "name": "Model", "children": [ { "name": "Trail" } ] }""",
    }), Registry);

    public static BottlesSettings Load(IEnumerable<Row> bottles, IEnumerable<Row> premium) =>
        BottlesSettings.Load(Loader(Json(bottles, premium)), Path);

    /// <summary>A catalogue built in code, without validation, for lookups on odd lists.</summary>
    public static BottlesSettings InCode(IEnumerable<BottleData> bottles, IEnumerable<BottleData>? premium = null) => new()
    {
        bottleList = bottles.ToList(),
        premiumBottleList = (premium ?? []).ToList(),
    };

    public static BottleData Data(EBottleType type, EBottleGroupType group, bool instagram = false) =>
        new() { bottleType = type, groupType = group, isInstagram = instagram, bottleTemplate = Template };

    public static readonly ObjectTemplate Template = new("bottles/model.json", new TemplateNode { Name = "Model" });
}
