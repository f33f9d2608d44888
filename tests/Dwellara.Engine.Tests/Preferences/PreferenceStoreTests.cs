/*
 * Runs the same rules against the in-memory and the file-backed store, chosen by a "memory" or
 * "file" argument, so that code can swap one for the other. Tests fill a store from Open, pass it
 * through Reopen, which saves and opens again, and assert on the result. For the file kind that is
 * a new object loaded from disk, for the memory kind the same object.
 */
using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Xunit;

namespace Dwellara.Engine.Tests.Preferences;

/// <summary>Rules both stores keep; the file store is saved and reopened before each check.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();
    /// <summary>
    /// Kept between calls because a memory store has no disk to reload from; a new instance on
    /// reopening would lose the values.
    /// </summary>
    private IPreferences? _memory;

    public void Dispose() => _folder.Dispose();

    private IPreferences Open(string kind)
        => kind == "memory"
            ? _memory ??= new MemoryPreferences()
            : new FilePreferences(_folder.Path, new Log(CultureProvider.EnUs, _capture));

    /// <summary>The store as the next run sees it.</summary>
    private IPreferences Reopen(string kind, IPreferences store)
    {
        // Saving must come before opening, since a new file store sees only what has been written.
        store.Save();
        return Open(kind);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void AbsentKey_GivesTheDefaults(string kind)
    {
        IPreferences store = Reopen(kind, Open(kind));

        Assert.False(store.HasKey("lpid"));
        Assert.Equal(0, store.GetInt("lpid"));
        Assert.Equal(0f, store.GetFloat("lpid"));
        Assert.Equal("", store.GetString("lpid"));
        Assert.Equal(-1, store.GetInt("lpid", -1));
        Assert.Equal(2.5f, store.GetFloat("lpid", 2.5f));
        Assert.Equal("none", store.GetString("lpid", "none"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Key_HoldsOneType_ReadingAnotherGivesTheDefault(string kind)
    {
        IPreferences store = Open(kind);
        store.SetInt("count", 5);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "12");
        store = Reopen(kind, store);

        Assert.Equal(0f, store.GetFloat("count"));
        Assert.Equal("x", store.GetString("count", "x"));
        // Reading does not convert: neither the float 0.75 nor the text "12" yields an int, so
        // both give the default 0.
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(0, store.GetInt("name"));
        Assert.Equal(5, store.GetInt("count"));

        // Setting a key with another type replaces its entry, so the old int 5 is no longer
        // readable.
        store.SetString("count", "five");
        store = Reopen(kind, store);
        Assert.Equal(0, store.GetInt("count"));
        Assert.Equal("five", store.GetString("count"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void DeleteKey_AndDeleteAll_RemoveValues(string kind)
    {
        IPreferences store = Open(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store = Reopen(kind, store);

        store.DeleteKey("a");
        // Deleting an absent key must pass without an exception and leave the others alone.
        store.DeleteKey("missing");
        store = Reopen(kind, store);
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        store = Reopen(kind, store);
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void LargeValue_IsKeptWhole(string kind)
    {
        var chars = new char[6_000_000];
        for (int i = 0; i < chars.Length; i++)
        {
            // The characters cycle from '!' to 'z' (33 to 122), a span that includes the quote and
            // the backslash, both of which need escaping in JSON. The two letters appended below
            // add non-ASCII text.
            chars[i] = (char)('!' + i % 90);
        }
        string gameData = "{\"rows\":\"" + new string(chars) + "\u00e9\u4e2d\"}";
        IPreferences store = Open(kind);
        store.SetString("gdf", gameData);
        store = Reopen(kind, store);

        Assert.Equal(gameData, store.GetString("gdf"));
    }
}
