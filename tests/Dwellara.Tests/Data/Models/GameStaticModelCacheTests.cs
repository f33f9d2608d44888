/*
 * Checks where GameStaticModel takes its game data from and when it refuses a copy.
 * UseBundleInCache tries the built-in copy first and the preferences cache second, and accepts
 * either only if its MD5 equals the announced crc. SetAndSave reads newly delivered text and, if
 * that works, writes it to the cache for the next start. BuiltIn and Cache prepare the two sources
 * in _s, and the log lines tell which one was used.
 */
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class GameStaticModelCacheTests
{
    private const string Bundle = "gamedata_12";

    private readonly ModelServices _s = new();
    private readonly GameStaticModel _model;
    private readonly LoginCallTarget _call;
    private readonly string _v1 = DataFixtures.Read("gamedata-v1.json");
    private readonly string _v1Crc;

    public GameStaticModelCacheTests()
    {
        _model = _s.Static();
        _call = new LoginCallTarget(_model, _s.Dynamic());
        _v1Crc = _s.Signer.Md5(_v1);
    }

    /// <summary>
    /// The crc is part of the key, so a text can be stored under a checksum that isn't its own to
    /// imitate a damaged copy.
    /// </summary>
    private void BuiltIn(string name, string crc, string text) => _s.BuiltIn.Texts["data_bundles/" + name + "-" + crc] = text;

    /// <summary>
    /// Writes the three cache entries directly: gdbn for the bundle name, gdc for the checksum and
    /// gdf for the text. Nothing checks that they agree, which lets tests set up a mismatch.
    /// </summary>
    private void Cache(string name, string crc, string content)
    {
        _s.Preferences.Values["gdbn"] = name;
        _s.Preferences.Values["gdc"] = crc;
        _s.Preferences.Values["gdf"] = content;
    }

    /// <summary>
    /// Joins level and text so that one comparison covers the number, order, level and wording of
    /// the lines.
    /// </summary>
    private string[] Lines() => _s.Log.Lines.Select(l => l.Level + " " + l.Text).ToArray();

    [Fact]
    public void UseBundleInCache_BuiltInCopyMatchingCrc_IsUsedAndTheCacheIsLeftAlone()
    {
        BuiltIn(Bundle, _v1Crc, _v1);
        // The cache holds another bundle on purpose: a hit on the built-in copy must not overwrite
        // or clear these entries.
        Cache("older_bundle", "ffff", "{}");

        Assert.True(_model.UseBundleInCache(_call, Bundle, _v1Crc));

        Assert.Equal(new[] { "Info Using GameData from file cache! " + Bundle }, Lines());
        Assert.Equal(new[] { "gems_small" }, _model.InApps);
        Assert.Equal("older_bundle", _s.Preferences.Values["gdbn"]);
        Assert.Equal("ffff", _s.Preferences.Values["gdc"]);
        Assert.Equal("{}", _s.Preferences.Values["gdf"]);
    }

    [Fact]
    public void UseBundleInCache_BuiltInCopyWithOtherMd5_IsIgnoredSilentlyAndTheCacheIsTried()
    {
        // One added space leaves the JSON readable but changes its MD5, so only the checksum can
        // reject this copy. The lookup then goes on to the cache without logging the mismatch.
        BuiltIn(Bundle, _v1Crc, _v1 + " ");
        Cache(Bundle, _v1Crc, _v1);

        Assert.True(_model.UseBundleInCache(_call, Bundle, _v1Crc));

        Assert.Equal(new[] { "Info Using GameData from cache! " + Bundle }, Lines());
        Assert.Equal(3, _model.Resources.Count);
    }

    [Theory]
    [InlineData(false, "", "")]                        // empty preferences
    [InlineData(true, Bundle, "0000")]                 // same name, other crc
    [InlineData(true, "another_bundle", "SAME")]       // same crc, other name
    public void UseBundleInCache_CacheOfAnotherBundleOrCrc_IsFalseWithoutAnyLine(bool cached, string name, string crc)
    {
        if (cached)
            Cache(name, crc == "SAME" ? _v1Crc : crc, _v1);

        Assert.False(_model.UseBundleInCache(_call, Bundle, _v1Crc));

        Assert.Empty(_s.Log.Lines);
        Assert.Empty(_model.InApps);
    }

    [Fact]
    public void UseBundleInCache_CachedContentChangedSinceSaved_LogsWrongCrcAndIsFalse()
    {
        // The stored name and crc still match the request, so the earlier comparison passes; only
        // hashing the text again shows the change. Unlike a cache of another bundle, this case is
        // logged.
        var tampered = _v1.Replace("\"amount1\": 100", "\"amount1\": 999999");
        Cache(Bundle, _v1Crc, tampered);

        Assert.False(_model.UseBundleInCache(_call, Bundle, _v1Crc));

        Assert.Equal(new[]
        {
            "Info GameData cache file wrong CRC. Local=" + _s.Signer.Md5(tampered) + " Remote=" + _v1Crc + " Requesting a new file.",
        }, Lines());
        Assert.Empty(_model.InApps);
    }

    [Fact]
    public void UseBundleInCache_BuiltInCopyThatCannotBeRead_LogsTheErrorAndIsFalse()
    {
        // The text is cut off, but the crc is taken from it as it stands. It therefore passes the
        // checksum and fails only when read, which explains the Info line before the Error line.
        const string garbage = "{ \"gameData\": { \"inApps\": ";
        var crc = _s.Signer.Md5(garbage);
        BuiltIn(Bundle, crc, garbage);

        Assert.False(_model.UseBundleInCache(_call, Bundle, crc));

        Assert.Equal(2, _s.Log.Lines.Count);
        Assert.Equal((LogLevel.Info, "Using GameData from file cache! " + Bundle), _s.Log.Lines[0]);
        Assert.Equal(LogLevel.Error, _s.Log.Lines[1].Level);
        Assert.StartsWith("UNABLE TO DESERIALIZE GAME STATIC DATA CONTENT. FORCING RELOAD. ", _s.Log.Lines[1].Text);
    }

    [Theory]
    [InlineData("../../settings", "abc")]
    [InlineData("gamedata", "../x")]
    [InlineData("sub/gamedata", "abc")]
    [InlineData("gamedata", "c:\\x")]
    [InlineData("/etc/passwd", "abc")]
    public void UseBundleInCache_NameOrCrcThatCouldLeaveTheBundleFolder_CountsAsNoBuiltInCopy(string name, string crc)
    {
        // The cache entry matches the name and crc, so the lookup gets as far as hashing {} and
        // logs the mismatch. That line shows that a rejected path is treated as a missing copy and
        // doesn't end the search.
        Cache(name, crc, "{}");

        var used = _model.UseBundleInCache(_call, name, crc);

        // The path must be refused before the built-in source is asked, not merely come back
        // empty.
        Assert.Empty(_s.BuiltIn.Requested);
        Assert.False(used); // the cache was tried next: its MD5 is not the crc
        Assert.StartsWith("GameData cache file wrong CRC.", Assert.Single(_s.Log.Lines).Text);
    }

    [Fact]
    public void SetAndSave_ReadableText_IsUsedAndCachedWithItsOwnMd5()
    {
        Assert.True(_model.SetAndSave(_call, Bundle, _v1Crc, _v1));

        Assert.Equal(new[] { "Info New game data used and saved for next boot ups " + Bundle }, Lines());
        Assert.Equal(Bundle, _s.Preferences.Values["gdbn"]);
        Assert.Equal(_v1Crc, _s.Preferences.Values["gdc"]);
        Assert.Equal(_v1, _s.Preferences.Values["gdf"]);

        // Imitates the next start: new services and a new model that share nothing with the first
        // but the copied preferences.
        var next = new ModelServices();
        foreach (var (key, value) in _s.Preferences.Values)
            next.Preferences.Values[key] = value;
        var nextModel = next.Static();
        Assert.True(nextModel.UseBundleInCache(new LoginCallTarget(nextModel, next.Dynamic()), Bundle, _v1Crc));
        Assert.Equal(new[] { "gems_small" }, nextModel.InApps);
    }

    [Fact]
    public void SetAndSave_TextWhoseMd5DiffersFromCrc_IsStillUsedAndCached_ButNotTakenFromCacheNextTime()
    {
        const string announced = "0123456789abcdef0123456789abcdef";

        // A wrong announced checksum doesn't reject delivered text, but the MD5 saved is the one
        // computed from the text. On the next lookup the saved and announced values differ, so the
        // cache counts as another version and no line is logged.
        Assert.True(_model.SetAndSave(_call, Bundle, announced, _v1));

        Assert.Equal(_v1Crc, _s.Preferences.Values["gdc"]);
        Assert.Equal(new[] { "gems_small" }, _model.InApps);

        _s.Log.Lines.Clear();
        Assert.False(_s.Static().UseBundleInCache(_call, Bundle, announced));
        Assert.Empty(_s.Log.Lines);
    }

    [Fact]
    public void SetAndSave_UnreadableText_KeepsTheModelAndTheCache()
    {
        // Loads good data first, so the failed call below has a model and a cache that it could
        // damage.
        Assert.True(_model.SetAndSave(_call, Bundle, _v1Crc, _v1));
        _s.Log.Lines.Clear();
        var broken = DataFixtures.Read("gamedata-broken.json");

        // The checksum fits the broken text, so reading is the only step that can fail. Rows read
        // before the failure must not show up in the model, and the cache must still hold the
        // earlier bundle.
        Assert.False(_model.SetAndSave(_call, "gamedata_13", _s.Signer.Md5(broken), broken));

        var line = Assert.Single(_s.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("UNABLE TO DESERIALIZE GAME STATIC DATA CONTENT. FORCING RELOAD. ", line.Text);
        Assert.Equal(new[] { "gems_small" }, _model.InApps); // gems_huge came before the failing row
        Assert.Equal(new[] { "money", "gems", "tokens" }, _model.Resources);
        Assert.Equal(Bundle, _s.Preferences.Values["gdbn"]);
        Assert.Equal(_v1, _s.Preferences.Values["gdf"]);
    }

    [Fact]
    public void SetAndSave_PreferencesRefuseTheCache_DataIsStillUsed()
    {
        // Only the write of the text fails. Caching is a help for the next start, so its failure
        // is logged as an error but the result stays true and the data is in use.
        _s.Preferences.FailKey = "gdf";

        Assert.True(_model.SetAndSave(_call, Bundle, _v1Crc, _v1));

        Assert.Equal(new[] { "gems_small" }, _model.InApps);
        var line = Assert.Single(_s.Log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Unable to cache game data " + Bundle, line.Text);
    }

    /// <summary>
    /// The cases are no text, an array at the root, text after a complete object, and an array
    /// where inApps needs an object with rows by id. Each must end in false with one error line and
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"gameData\": { } } trailing")]
    [InlineData("{ \"gameData\": { \"inApps\": [ 1 ] } }")]
    public void Set_TextThatIsNotAGameDataObject_IsFalseWithOneErrorLine(string content)
    {
        Assert.False(_model.Set(_call, content));

        Assert.Equal(LogLevel.Error, Assert.Single(_s.Log.Lines).Level);
    }

    [Fact]
    public void Set_TextWithOtherReplyMembers_FillsThemIntoTheTarget()
    {
        // The text is read as a whole reply, so members beside gameData, such as session, go into
        // the call target. The target's gameData must still be _model afterwards, or its holders
        // would keep looking at old data.
        Assert.True(_model.Set(_call, "{ \"session\": \"s-1\", \"gameData\": { \"arenas\": { \"a\": { \"id\": \"a\" } } } }"));

        Assert.Equal("s-1", _call.session);
        Assert.Same(_model, _call.gameData);
        Assert.Equal(new[] { "a" }, _model.Arenas);
    }
}
