namespace Upright.Engine.Storage;

/// <summary>
/// The key-value settings store: integers, floats and strings, each type with its own keys
/// (an int "A" and a string "A" may coexist). Changes are in memory until <see cref="Flush"/>.
/// </summary>
public interface ISettingsStore
{
    /// <summary>True when the key is present as any of the three types.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key from all three types.</summary>
    void DeleteKey(string key);

    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool TryGetString(string key, out string value);

    /// <summary>Makes the changes durable; may do nothing when nothing changed since the last flush.</summary>
    void Flush();

    /// <summary>Why changes cannot be made durable at the moment, or null when they can.</summary>
    string? SaveProblem => null;
}
