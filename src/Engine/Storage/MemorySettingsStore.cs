namespace Upright.Engine.Storage;

/// <summary>A store that lives only in memory: headless runs and tests.</summary>
public sealed class MemorySettingsStore : SettingsStoreBase
{
    /// <summary>How many times Flush was called; lets tests see who flushes.</summary>
    public int FlushCount { get; private set; }

    public override void Flush()
    {
        lock (Gate)
        {
            Dirty = false;
            FlushCount++;
        }
    }
}
