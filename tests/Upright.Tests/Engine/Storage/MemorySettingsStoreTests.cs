
/*
 * Checks that Flush on the memory store raises FlushCount by one per call and leaves the stored
 * values readable.
 */
namespace Upright.Tests.Engine.Storage;

public sealed class MemorySettingsStoreTests
{
    [Fact]
    public void Flush_keeps_the_values_and_is_counted()
    {
        var store = new MemorySettingsStore();
        store.SetInt("a", 1);
        Assert.Equal(0, store.FlushCount);
        store.Flush();
        store.Flush();
        Assert.Equal(2, store.FlushCount);
        Assert.Equal(1, store.GetInt("a"));
    }
}
