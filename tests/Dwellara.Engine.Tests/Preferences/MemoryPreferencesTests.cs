/*
 * Checks the two aids the in-memory preference store gives to other tests: a switch that makes
 * writes fail, and a counter of saves that had changes to store.
 */
using Dwellara.Engine.Preferences;
using Xunit;

namespace Dwellara.Engine.Tests.Preferences;

public sealed class MemoryPreferencesTests
{
    [Fact]
    public void FailWrites_MakesSetAndSaveThrow_AndKeepsTheOldValues()
    {
        var store = new MemoryPreferences();
        store.SetInt("signed_in", 1);
        store.FailWrites = true;

        Assert.Throws<PreferenceWriteException>(() => store.SetInt("signed_in", 0));
        Assert.Throws<PreferenceWriteException>(() => store.SetString("name", "x"));
        Assert.Throws<PreferenceWriteException>(() => store.SetFloat("volume", 1f));
        Assert.Throws<PreferenceWriteException>(store.Save);
        Assert.Throws<PreferenceWriteException>(store.FlushIfDirty);

        // A refused set must leave the old value in place and must not create the key.
        Assert.Equal(1, store.GetInt("signed_in"));
        Assert.False(store.HasKey("name"));
        Assert.Equal(0, store.SaveCount);

        store.FailWrites = false;
        store.SetInt("signed_in", 0);
        Assert.Equal(0, store.GetInt("signed_in"));
    }

    [Fact]
    public void SaveCount_CountsOnlyFlushesWithChanges()
    {
        var store = new MemoryPreferences();
        // The count goes 0 for a clean flush, 1 after the first set, still 1 after setting the
        // same value again, and 2 after the delete.
        store.FlushIfDirty();
        store.SetInt("a", 1);
        store.FlushIfDirty();
        store.SetInt("a", 1);
        store.Save();
        store.DeleteKey("a");
        store.Save();

        Assert.Equal(2, store.SaveCount);
        Assert.False(store.IsDirty);
    }
}
