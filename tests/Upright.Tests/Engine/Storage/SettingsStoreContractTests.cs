
/*
 * Holds the memory store and the file store to the same behaviour, so that callers of
 * ISettingsStore may use either. Kinds gives each theory a word, and Make turns that word into a
 * new store. xUnit builds a new instance of the class for each case, so no case sees the folder or
 * the keys of another, and Dispose ends the folder when the case is over.
 */
namespace Upright.Tests.Engine.Storage;

/// <summary>What every store promises, run against the memory store and the file store.</summary>
public sealed class SettingsStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Kinds => ["memory", "file"];

    /// <summary>
    /// Any word but "memory" gives the file store, so a further kind needs a branch here as well as
    /// an entry in Kinds.
    /// </summary>
    private ISettingsStore Make(string kind) => kind == "memory" ? new MemorySettingsStore() : new FileSettingsStore(folder.Path);

    [Theory, MemberData(nameof(Kinds))]
    public void Missing_keys_give_the_defaults(string kind)
    {
        var store = Make(kind);
        Assert.False(store.HasKey("A"));
        Assert.Equal(0, store.GetInt("A"));
        Assert.Equal(7, store.GetInt("A", 7));
        Assert.Equal(0f, store.GetFloat("A"));
        Assert.Equal(1.5f, store.GetFloat("A", 1.5f));
        Assert.Equal("", store.GetString("A"));
        Assert.Equal("x", store.GetString("A", "x"));
        // A failed TryGetString hands back an empty string, not null.
        Assert.False(store.TryGetString("A", out var s));
        Assert.Equal("", s);
    }

    /// <summary>
    /// One name can hold an int and a string side by side, while HasKey looks across the types: a
    /// float alone makes HasKey("B") true, yet GetInt("B", -1) still gives -1.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void Each_type_has_its_own_keys(string kind)
    {
        var store = Make(kind);
        store.SetInt("A", 1);
        store.SetString("A", "one");
        Assert.Equal(1, store.GetInt("A"));
        Assert.Equal("one", store.GetString("A"));
        Assert.Equal(9f, store.GetFloat("A", 9f));
        Assert.True(store.HasKey("A"));

        store.SetFloat("B", 2f);
        Assert.True(store.HasKey("B"));
        Assert.False(store.TryGetString("B", out _));
        Assert.Equal(-1, store.GetInt("B", -1));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void DeleteKey_removes_the_key_of_every_type(string kind)
    {
        var store = Make(kind);
        store.SetInt("A", 1);
        store.SetFloat("A", 1f);
        store.SetString("A", "1");
        store.SetInt("B", 2);
        store.DeleteKey("A");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("A"));
        Assert.Equal(2, store.GetInt("B"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Keys_are_case_sensitive(string kind)
    {
        var store = Make(kind);
        store.SetInt("Key", 1);
        Assert.False(store.HasKey("key"));
        Assert.Equal(0, store.GetInt("KEY"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void Setting_again_replaces_the_value(string kind)
    {
        var store = Make(kind);
        store.SetString("S", "a");
        store.SetString("S", "b");
        Assert.True(store.TryGetString("S", out var s));
        Assert.Equal("b", s);
    }
}
