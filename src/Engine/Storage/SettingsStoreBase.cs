/*
 * Keeps the settings in three dictionaries, one per value type, and remembers whether they hold
 * changes not yet flushed. Each getter and setter checks its arguments, then does its whole work
 * on Tables under Gate. A setter or DeleteKey raises Dirty only when it really changed something,
 * which lets a subclass's Flush skip needless work.
 */
namespace Upright.Engine.Storage;

/// <summary>The in-memory tables shared by the stores; subclasses decide what Flush does.</summary>
public abstract class SettingsStoreBase : ISettingsStore
{
    // The host may flush from another thread than the game's; every access takes this lock.
    protected readonly object Gate = new();
    /// <summary>
    /// Not readonly, so a subclass in this assembly can swap in loaded tables; it must do so under
    /// Gate, since the methods here read the field inside the lock.
    /// </summary>
    private protected SettingsTables Tables = new();

    /// <summary>True when something changed since the last successful flush (or the load).</summary>
    protected bool Dirty { get; set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Tables.Ints.ContainsKey(key) || Tables.Floats.ContainsKey(key) || Tables.Strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            var removed = Tables.Ints.Remove(key);
            // The |= operator evaluates its right side even when removed is already true. With ||
            // a key held as both int and string would lose only the int.
            removed |= Tables.Floats.Remove(key);
            removed |= Tables.Strings.Remove(key);
            if (removed) Dirty = true;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Tables.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Storing an equal value leaves Dirty alone. A new key counts as a change even when
            // its value is 0, because HasKey now answers differently.
            if (Tables.Ints.TryGetValue(key, out var old) && old == value) return;
            Tables.Ints[key] = value;
            Dirty = true;
        }
    }

    /// <summary>
    /// There is no conversion between types: a key stored only as an int yields the default here.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Tables.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Bitwise, so that -0 versus 0 and NaN payloads count as changes.
            if (Tables.Floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            Tables.Floats[key] = value;
            Dirty = true;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Tables.Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Refusing null keeps the string getters from returning a stored null.
        ArgumentNullException.ThrowIfNull(value);
        lock (Gate)
        {
            if (Tables.Strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            Tables.Strings[key] = value;
            Dirty = true;
        }
    }

    /// <summary>
    /// On a miss, value still gets a non-null string, so callers must go by the result.
    /// </summary>
    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Tables.Strings.TryGetValue(key, out var v)) { value = v; return true; }
            value = "";
            return false;
        }
    }

    /// <summary>
    /// An implementation should hold Gate while it uses Tables, and clear Dirty only once the
    /// changes are saved; otherwise a failed save would look finished.
    /// </summary>
    public abstract void Flush();

    /// <summary>
    /// Declared here because the interface's default body is not a member of the class, and
    /// subclasses could not override it.
    /// </summary>
    public virtual string? SaveProblem => null;
}

/// <summary>
/// Has no lock of its own; the stores guard it with Gate. Keys compare ordinally, so "Volume" and
/// "volume" are two settings.
/// </summary>
internal sealed class SettingsTables
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
}
