using System.Text.Json;

namespace Upright.Tests;

/// <summary>
/// The whole program, headless and in-process, on the real game scene and content:
/// what a player's run leaves behind is read back from the data folder.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly TempFolder temp = new();

    public GameRun() => DataDir = Path.Combine(temp.Path, "data");

    public string DataDir { get; }
    public int Code { get; private set; }
    public string Out { get; private set; } = "";
    public string Err { get; private set; } = "";
    public string[] LogLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public GameRun Run(params string[] args)
    {
        var stdout = new StringWriter { NewLine = "\n" };
        var stderr = new StringWriter { NewLine = "\n" };
        Code = Program.Run(["--headless", "--data-dir", DataDir, .. args], stdout, stderr);
        Out = stdout.ToString();
        Err = stderr.ToString();
        return this;
    }

    /// <summary>Runs an input script given as text, one event a line.</summary>
    public GameRun Play(string script, params string[] args)
    {
        var path = Path.Combine(temp.Path, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, script);
        return Run(["--script", path, .. args]);
    }

    public string SettingsPath => Path.Combine(DataDir, "settings.json");

    public JsonElement Settings => JsonDocument.Parse(File.ReadAllText(SettingsPath)).RootElement;

    public string? StoredString(string key) =>
        Settings.GetProperty("string").TryGetProperty(key, out var v) ? v.GetString() : null;

    public int? StoredInt(string key) =>
        Settings.GetProperty("int").TryGetProperty(key, out var v) ? v.GetInt32() : null;

    public JsonElement Profile => JsonDocument.Parse(StoredString(GameData.blockName) ?? "null").RootElement;

    public bool Logged(string text) => LogLines.Any(l => l.EndsWith("\t" + text, StringComparison.Ordinal));

    public void Dispose() => temp.Dispose();
}
