
/*
 * Checks what GameData.Instance does with the text it finds in the store: load it, repair it, or
 * set it aside and start anew. Each test puts a text under GameData.blockName, reads Instance,
 * which loads on first use and keeps the object, and then looks at the profile, the store and the
 * captured log. Damaged text is copied to a key with a time stamp before the stored profile is
 * replaced, while a text that merely lacks fields is completed in memory and not saved. UseStore
 * drops the loaded profile, so it is the way to make Instance load again.
 */
namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public sealed class GameDataLoadTests : ProfileTestBase
{
    /// <summary>
    /// The suffix is the fixed clock's time to the millisecond, 2024-05-06 10:11:12.123, in its own
    /// +02:00 offset and not in UTC. The key can be a constant only because the clock stands still.
    /// </summary>
    private const string UnreadableKey = "GameData_save_v001.unreadable.20240506101112123";

    [Fact]
    public void Instance_is_loaded_once_and_kept()
    {
        var first = GameData.Instance;
        first.Gems = 3;
        Assert.Same(first, GameData.Instance);
    }

    [Fact]
    public void UseStore_forgets_the_loaded_profile()
    {
        var first = GameData.Instance;
        var other = new MemorySettingsStore();
        other.SetString(GameData.blockName, "{\"Gems\":8}");
        GameData.UseStore(other);
        // UseStore clears the cached object as well as changing the store; without that, Instance
        // would go on returning the profile of the old store.
        Assert.NotSame(first, GameData.Instance);
        Assert.Equal(8, GameData.Instance.Gems);
    }

    [Fact]
    public void Loading_and_saving_never_flush_the_store()
    {
        GameData.Instance.AddGems(5);
        GameData.Instance.Save();
        GameData.Reset();
        // Saving only sets the string in the store. Whoever wants it to last has to call Flush.
        Assert.Equal(0, Store.FlushCount);
    }

    [Fact]
    public void A_stored_profile_is_read()
    {
        var stored = new GameData { Gems = 50, CurrentLevel = 7 };
        stored.InitBottlesStates();
        stored.SetIsUnlockedBottle(EBottleType.Bottle3, true);
        // The text must be in place before Instance is first read, since a loaded profile does not
        // look at the store again.
        Store.SetString(GameData.blockName, stored.ToJson());

        var profile = GameData.Instance;
        Assert.Equal(50, profile.Gems);
        Assert.Equal(7, profile.CurrentLevel);
        Assert.True(profile.IsBottleUnlocked(EBottleType.Bottle3));
    }

    [Fact]
    public void A_profile_without_bottlesStates_gets_a_fresh_list_without_saving()
    {
        Store.SetString(GameData.blockName, "{\"Gems\":2,\"bottlesStates\":null}");
        var profile = GameData.Instance;
        Assert.Equal(BottleTypeCount, profile.bottlesStates!.Count);
        Assert.True(profile.IsBottleUnlocked(EBottleType.BottleDefault));
        // A null list is a normal case and not damage, so the entries exist in memory only until
        // the next save.
        Assert.Equal("{\"Gems\":2,\"bottlesStates\":null}", StoredText);
    }

    [Fact]
    public void Bottle_entries_of_types_the_enumeration_lacks_stay()
    {
        Store.SetString(GameData.blockName, "{\"bottlesStates\":[{\"bottleType\":99,\"isUnlocked\":true,\"adsShowed\":4}]}");
        var profile = GameData.Instance;
        // The unknown type 99 is kept at its place and every known type is appended after it,
        // which makes one entry more than the enumeration has. Dropping it would lose the unlock
        // it records.
        Assert.Equal(BottleTypeCount + 1, profile.bottlesStates!.Count);
        Assert.Equal((EBottleType)99, profile.bottlesStates[0].bottleType);
        Assert.Equal(4, profile.bottlesStates[0].adsShowed);
        Assert.True(profile.IsBottleUnlocked(EBottleType.BottleDefault));
    }

    /// <summary>
    /// Each row is a label for the failure message and a text that fails as a whole, either by its
    /// syntax or because its root is not an object. The deep nesting row is balanced JSON and is
    /// refused for its depth alone. A root of null is missing here because it counts as an empty
    /// slot, tested further down.
    /// </summary>
    public static TheoryData<string, string> WrongShapes => new()
    {
        { "not JSON", "this is not json" },
        { "empty text", "" },
        { "truncated", "{\"Gems\":12,\"CurrentLevel\":" },
        { "a JSON string", "\"Gems\"" },
        { "a JSON array", "[{\"Gems\":1}]" },
        { "a JSON number", "42" },
        { "a JSON boolean", "true" },
        { "deep nesting", "{\"x\":" + new string('[', 100) + new string(']', 100) + "}" },
        { "trailing text", "{\"Gems\":1} and more" },
        { "trailing comma", "{\"Gems\":1,}" },
        { "a comment", "{/* hi */\"Gems\":1}" },
        { "single quotes", "{'Gems':1}" },
    };

    [Theory, MemberData(nameof(WrongShapes))]
    public void An_unreadable_profile_is_kept_under_its_own_key_and_replaced_by_a_new_one(string shape, string text)
    {
        Store.SetString(GameData.blockName, text);

        // Capturing starts before Instance is read, because loading is what writes the log line.
        using var cap = Log.Capture();
        var profile = GameData.Instance;

        Assert.True(Store.TryGetString(UnreadableKey, out var kept), shape);
        Assert.Equal(text, kept);
        var line = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(UnreadableKey, line.Text);

        // The new profile is saved during the load itself, so the bad text is no longer under the
        // main key and the next start does not report it again.
        Assert.Equal(FreshProfileText(), StoredText);
        Assert.Equal(0, profile.Gems);
        Assert.Equal(BottleTypeCount, profile.bottlesStates!.Count);
    }

    /// <summary>A profile with one bad part around good ones: the text, the part named in the log, and a check of what loaded.</summary>
    public static TheoryData<string, string, string> BadFields => new()
    {
        { "{\"Gems\":\"2095\",\"CurrentLevel\":7}", "Gems", "gems 0, level 7" },
        { "{\"Gems\":1.5,\"CurrentLevel\":7}", "Gems", "gems 0, level 7" },
        { "{\"Gems\":2147483648,\"CurrentLevel\":7}", "Gems", "gems 0, level 7" },
        { "{\"Gems\":null,\"CurrentLevel\":7}", "Gems", "gems 0, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":1e400}", "CurrentLevel", "gems 500, level 0" },
        { "{\"Gems\":1,\"Gems\":100000,\"CurrentLevel\":7}", "Gems", "gems 0, level 7" },
        { "{\"Gems\":500,\"SoundIsOn\":1,\"vibroIsOn\":null}", "SoundIsOn, vibroIsOn", "gems 500, level 0" },
        { "{\"Gems\":500,\"CurrentBottle\":\"Bottle1\"}", "CurrentBottle", "gems 500, level 0" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"LastDailyActivity\":\"0001-01-01T00:00:00+14:00\"}", "LastDailyActivity", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"LastDailyActivity\":12}", "LastDailyActivity", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"LastDailyActivity\":\"yesterday\"}", "LastDailyActivity", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"LastDailyActivity\":\"2024-05-06T10:11:12\"}", "LastDailyActivity", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"bottlesStates\":{}}", "bottlesStates", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"bottlesStates\":3}", "bottlesStates", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"bottlesStates\":[{\"isUnlocked\":true}]}", "bottlesStates[0]", "gems 500, level 7" },
        { "{\"Gems\":500,\"CurrentLevel\":7,\"bottlesStates\":[{\"bottleType\":3,\"isUnlocked\":true},null,1,{\"bottleType\":0,\"isUnlocked\":\"yes\"}]}",
          "bottlesStates[1], bottlesStates[2], bottlesStates[3]", "gems 500, level 7, bottle 3 unlocked" },
    };

    /// <summary>
    /// Some rows sit on a limit: 2147483648 is one more than int.MaxValue, and midnight of
    /// 0001-01-01 at +14:00 lies before the earliest moment in UTC. A repeated key gives the
    /// default, not the first or last value, so "Gems" 1 and then 100000 loads as 0. A date without
    /// an offset is refused because its moment is not known.
    /// </summary>
    [Theory, MemberData(nameof(BadFields))]
    public void A_bad_field_keeps_its_default_and_the_rest_of_the_profile_loads(string text, string named, string expected)
    {
        Store.SetString(GameData.blockName, text);

        using var cap = Log.Capture();
        var profile = GameData.Instance;

        // The outcome is folded into one string so that a row can state it as plain text; the
        // bottle part appears only when bottle 3 is unlocked.
        var loaded = $"gems {profile.Gems}, level {profile.CurrentLevel}" + (profile.IsBottleUnlocked(EBottleType.Bottle3) ? ", bottle 3 unlocked" : "");
        Assert.Equal(expected, loaded);
        // Every bottle has its entry again, the default one unlocked.
        Assert.Equal(BottleTypeCount, profile.bottlesStates!.Count);
        // Sorted, the types must be exactly 0, 1, 2 and so on, which rules out both a gap and a
        // doubled entry after bad entries were dropped and refilled.
        Assert.Equal(Enumerable.Range(0, BottleTypeCount), profile.bottlesStates.Select(b => (int)b.bottleType).Order());
        Assert.True(profile.IsBottleUnlocked(EBottleType.BottleDefault));
        // The original text is kept aside, the log names what was dropped, and the repaired profile is stored.
        Assert.Equal(text, Store.GetString(UnreadableKey));
        var line = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        // The parentheses make the match cover the whole list, so a field named too many or too
        // few fails the test.
        Assert.Contains("(" + named + ")", line.Text);
        Assert.Contains(UnreadableKey, line.Text);
        Assert.Equal(profile.ToJson(), StoredText);
    }

    [Fact]
    public void A_clean_profile_keeps_nothing_aside_and_logs_nothing()
    {
        // One bottle entry is enough here: filling in the absent types is not a repair and must
        // not cause a log line or a kept copy.
        Store.SetString(GameData.blockName, "{\"Gems\":500,\"CurrentLevel\":7,\"bottlesStates\":[{\"bottleType\":0,\"isUnlocked\":true,\"adsShowed\":0}]}");
        using var cap = Log.Capture();
        Assert.Equal(500, GameData.Instance.Gems);
        Assert.Empty(cap.Entries);
        Assert.False(Store.HasKey(UnreadableKey));
    }

    [Fact]
    public void Kept_texts_are_never_overwritten_a_counter_is_added()
    {
        Store.SetString(GameData.blockName, "first");
        _ = GameData.Instance;
        // Handing over the same store again only serves to forget the loaded profile, so that the
        // next text is read. The clock does not move, so all three copies want the same key and
        // get nothing, "-1" and "-2" added.
        GameData.UseStore(Store);
        Store.SetString(GameData.blockName, "second");
        _ = GameData.Instance;
        GameData.UseStore(Store);
        Store.SetString(GameData.blockName, "third");
        _ = GameData.Instance;

        Assert.Equal("first", Store.GetString(UnreadableKey));
        Assert.Equal("second", Store.GetString(UnreadableKey + "-1"));
        Assert.Equal("third", Store.GetString(UnreadableKey + "-2"));
    }

    [Theory]
    [InlineData("null")]
    [InlineData(" null\n")]
    public void Null_loads_as_a_new_profile_built_with_Init_and_saved(string text)
    {
        // The white space in the second row shows that null is recognised by parsing and not by
        // comparing the text.
        Store.SetString(GameData.blockName, text);
        using var cap = Log.Capture();
        var profile = GameData.Instance;

        Assert.Empty(cap.Entries);
        // Null holds nothing worth keeping, so it is replaced without a copy or a log line.
        Assert.False(Store.HasKey(UnreadableKey));
        Assert.Equal(FreshProfileText(), StoredText);
        Assert.Equal(BottleTypeCount, profile.bottlesStates!.Count);
    }

    [Fact]
    public void An_empty_object_loads_with_construction_defaults()
    {
        Store.SetString(GameData.blockName, "{}");
        var profile = GameData.Instance;
        // An empty object ends up with the same content as a new profile, since the constructor
        // sets the defaults and loading adds the bottle entries.
        Assert.Equal(FreshProfileText(), profile.ToJson());
        Assert.Equal("{}", StoredText); // step 4 does not save
    }

    [Fact]
    public void Reset_makes_a_new_instance_and_stores_it()
    {
        var old = GameData.Instance;
        old.Gems = 10;
        old.CurrentLevel = 5;
        var raised = 0;
        old.OnChangeGems += _ => raised++;

        GameData.Reset();

        var fresh = GameData.Instance;
        Assert.NotSame(old, fresh);
        Assert.Equal(0, fresh.Gems);
        Assert.Equal(0, fresh.CurrentLevel);
        Assert.Equal(FreshProfileText(), StoredText);
        fresh.AddGems(1);
        // Event handlers belong to the instance, so those of the old profile hear neither the
        // reset nor later changes. Code that listens has to subscribe again after Reset.
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_profile_on_file_survives_a_flush_and_a_new_process()
    {
        using var folder = new TempFolder();
        var store = new FileSettingsStore(folder.Path);
        GameData.UseStore(store);
        GameData.Instance.AddGems(42);
        // Without this call the test could not rely on the file, since neither loading nor AddGems
        // flushes.
        store.Flush();

        // A second store object on the same folder shares only the files with the first, which is
        // what a restarted program would have.
        GameData.UseStore(new FileSettingsStore(folder.Path));
        Assert.Equal(42, GameData.Instance.Gems);
    }
}
