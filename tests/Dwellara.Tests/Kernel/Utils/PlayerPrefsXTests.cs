/*
 * Pins how PlayerPrefsX writes values into a preference store and reads them back, down to the
 * exact stored text. Typical cases call a setter and then look in the in-memory store, or plant
 * text in the store and call a getter; the capturing log shows which errors were reported. An
 * array is one Base64 string that starts with a type code, a long is two int entries, and a bool
 * is an int. Changing an expected layout here means that preferences already saved in the old
 * layout would no longer read back the same way.
 */
using System;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class PlayerPrefsXTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the store and the log start
    /// empty and cases can reuse keys such as "k". That is why a test can demand exactly one log
    /// line, or none.
    /// </summary>
    private readonly InMemoryPreferences store = new();
    private readonly CapturingLog log = new();
    private readonly PlayerPrefsX prefs;

    public PlayerPrefsXTests()
    {
        prefs = new PlayerPrefsX(store, log);
    }

    /// <summary>
    /// Spaces are stripped before parsing, so the rows below can group bytes by field: "01
    /// 01000000" is a type code followed by one four-byte value.
    /// </summary>
    private static string Base64(string hex) => Convert.ToBase64String(Convert.FromHexString(hex.Replace(" ", "")));

    /// <summary>
    /// Pairs a write to key "k" with the bytes it must produce. Numbers are little-endian, so 256
    /// becomes 00010000. Bools are preceded by their count and packed eight to a byte, lowest bit
    /// first: true, false, true gives 1 + 4 = 05, and nine bools spill into a second byte, 81 01.
    /// Single vectors, quaternions and colours use type code 00, the same as a float array, and not
    /// the codes 04 to 07 of their array forms.
    /// </summary>
    public static TheoryData<string, Func<PlayerPrefsX, bool>, string> Layouts => new()
    {
        { "int 1", p => p.SetIntArray("k", new[] { 1 }), "01 01000000" },
        { "int -1, 256", p => p.SetIntArray("k", new[] { -1, 256 }), "01 FFFFFFFF 00010000" },
        { "float 1", p => p.SetFloatArray("k", new[] { 1f }), "00 0000803F" },
        { "float -2, 0.5", p => p.SetFloatArray("k", new[] { -2f, 0.5f }), "00 000000C0 0000003F" },
        { "Vector2", p => p.SetVector2Array("k", new[] { new Vector2(1, 2) }), "04 0000803F 00000040" },
        { "Vector3", p => p.SetVector3Array("k", new[] { new Vector3(1, 2, -1) }), "05 0000803F 00000040 000080BF" },
        { "Quaternion", p => p.SetQuaternionArray("k", new[] { Quaternion.Identity }), "06 00000000 00000000 00000000 0000803F" },
        { "Color", p => p.SetColorArray("k", new[] { new Color(1, 0, 0, 0.5f) }), "07 0000803F 00000000 00000000 0000003F" },
        { "bool T F T", p => p.SetBoolArray("k", new[] { true, false, true }), "02 03000000 05" },
        { "bool 9", p => p.SetBoolArray("k", new[] { true, false, false, false, false, false, false, true, true }), "02 09000000 81 01" },
        { "single Vector2", p => p.SetVector2("k", new Vector2(1, 2)), "00 0000803F 00000040" },
        { "single Vector3", p => p.SetVector3("k", new Vector3(1, 2, 3)), "00 0000803F 00000040 00004040" },
        { "single Quaternion", p => p.SetQuaternion("k", new Quaternion(0, 0, 0, 1)), "00 00000000 00000000 00000000 0000803F" },
        { "single Color", p => p.SetColor("k", new Color(1, 1, 1, 1)), "00 0000803F 0000803F 0000803F 0000803F" },
    };

    /// <summary>
    /// Compares with the raw stored string instead of a getter, because a round trip would still
    /// pass if the writer and the reader changed their byte order together.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void ArrayLayouts_AreBase64OfTheTypeCodeAndLittleEndianValues(string name, Func<PlayerPrefsX, bool> set, string hex)
    {
        Assert.True(set(prefs), name);

        Assert.Equal(Base64(hex), store.GetString("k"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Literal strings check the format without going through the Base64 helper. The string array
    /// shows the mixed form: an encoded header, a bar, then the texts run together as "abc". The
    /// lengths 2, 0 and 1 are what allow the reader to cut that run apart again, including the
    /// empty entry.
    /// </summary>
    [Fact]
    public void Layouts_MatchTheStoredExamples()
    {
        prefs.SetIntArray("i", new[] { 1 });
        prefs.SetBoolArray("b", new[] { true, false, true });
        prefs.SetStringArray("s", new[] { "ab", "", "c" });

        Assert.Equal("AQEAAAA=", store.GetString("i"));
        Assert.Equal("AgMAAAAF", store.GetString("b"));
        Assert.Equal("AwIAAQ==|abc", store.GetString("s"));
    }

    /// <summary>
    /// Uses a separate key for each array, so that all of them are in the store together before the
    /// first is read back.
    /// </summary>
    [Fact]
    public void Arrays_RoundTrip()
    {
        var ints = new[] { int.MinValue, -1, 0, 7, int.MaxValue };
        var floats = new[] { -1.5f, 0f, float.MaxValue, float.Epsilon };
        // Seventeen bools need three bytes of bits, with a single bit in the last one, so the
        // reader must stop at the count and not at the end of the byte.
        var bools = Enumerable.Range(0, 17).Select(i => i % 3 == 0).ToArray();
        // A bar inside a text must survive although a bar also separates the header from the
        // texts. The 255-character entry is the longest accepted length.
        var texts = new[] { "ab", "", "c", "héllo|world", new string('x', 255) };
        var v2 = new[] { new Vector2(1, -2), Vector2.Zero };
        var v3 = new[] { new Vector3(1, 2, 3) };
        var q = new[] { new Quaternion(0.1f, 0.2f, 0.3f, 0.9f) };
        var colors = new[] { new Color(0.25f, 0.5f, 0.75f, 1f) };

        Assert.True(prefs.SetIntArray("i", ints));
        Assert.True(prefs.SetFloatArray("f", floats));
        Assert.True(prefs.SetBoolArray("b", bools));
        Assert.True(prefs.SetStringArray("s", texts));
        Assert.True(prefs.SetVector2Array("v2", v2));
        Assert.True(prefs.SetVector3Array("v3", v3));
        Assert.True(prefs.SetQuaternionArray("q", q));
        Assert.True(prefs.SetColorArray("c", colors));

        Assert.Equal(ints, prefs.GetIntArray("i"));
        Assert.Equal(floats, prefs.GetFloatArray("f"));
        Assert.Equal(bools, prefs.GetBoolArray("b"));
        Assert.Equal(texts, prefs.GetStringArray("s"));
        Assert.Equal(v2, prefs.GetVector2Array("v2"));
        Assert.Equal(v3, prefs.GetVector3Array("v3"));
        Assert.Equal(q, prefs.GetQuaternionArray("q"));
        Assert.Equal(colors, prefs.GetColorArray("c"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The stored value wins over the caller's default: "off" holds 0 and still reads as false when
    /// the default is true. Without a default, an absent key reads as false.
    /// </summary>
    [Fact]
    public void Bool_IsStoredAsOneOrZero()
    {
        Assert.True(prefs.SetBool("on", true));
        Assert.True(prefs.SetBool("off", false));

        Assert.Equal(1, store.GetInt("on"));
        Assert.Equal(0, store.GetInt("off"));
        Assert.True(prefs.GetBool("on"));
        Assert.False(prefs.GetBool("off"));
        Assert.False(prefs.GetBool("absent"));
        Assert.True(prefs.GetBool("absent", true));
        Assert.False(prefs.GetBool("off", true));
    }

    /// <summary>
    /// The two halves are stored as signed ints under the key plus "_lowBits" and "_highBits". For
    /// 0xFFFFFFFF the low half is stored as -1 and the high half as 0, so reading must widen the
    /// low half without its sign; otherwise the value would come back as -1.
    /// </summary>
    [Theory]
    [InlineData(-1L, -1, -1)]
    [InlineData(5L, 5, 0)]
    [InlineData(long.MaxValue, -1, int.MaxValue)]
    [InlineData(long.MinValue, 0, int.MinValue)]
    [InlineData(0x1_0000_0002L, 2, 1)]
    [InlineData(0xFFFF_FFFFL, -1, 0)]
    public void Long_IsSplitIntoSignedLowAndHighHalves(long value, int low, int high)
    {
        Assert.True(prefs.SetLong("K", value));

        Assert.Equal(low, store.GetInt("K_lowBits"));
        Assert.Equal(high, store.GetInt("K_highBits"));
        Assert.Equal(value, prefs.GetLong("K"));
    }

    /// <summary>
    /// Each half falls back separately. With only a low half of 5 stored and a default of
    /// 0x700000009, the high half 7 comes from the default and the result is 0x700000005.
    /// </summary>
    [Fact]
    public void GetLong_MissingHalves_FallBackToTheDefaultsHalves()
    {
        store.SetInt("K_lowBits", 5);

        Assert.Equal(5L, prefs.GetLong("K"));
        Assert.Equal(0L, prefs.GetLong("absent"));
        Assert.Equal(0x7_0000_0005L, prefs.GetLong("K", 0x7_0000_0009L));
        Assert.Equal(0x7_0000_0009L, prefs.GetLong("absent", 0x7_0000_0009L));
    }

    /// <summary>
    /// A half-written long would mix two values. Had the new low half stayed beside the old high
    /// half, the key would read 0x100000002, a number nobody stored; the old value must come back
    /// whole.
    /// </summary>
    [Fact]
    public void SetLong_SecondHalfFails_FirstHalfIsUndone()
    {
        prefs.SetLong("K", 0x1_0000_0001L);
        store.FailKey = "K_highBits";

        Assert.False(prefs.SetLong("K", 0x2_0000_0002L));

        store.FailKey = null;
        Assert.Equal(0x1_0000_0001L, prefs.GetLong("K"));
    }

    /// <summary>
    /// With no earlier value to restore, undoing the write means removing the low half's key.
    /// Putting 0 there would make a key exist that was never successfully set.
    /// </summary>
    [Fact]
    public void SetLong_SecondHalfFailsOnAFreshKey_LeavesNothing()
    {
        store.FailKey = "K_highBits";

        Assert.False(prefs.SetLong("K", 3));

        Assert.False(store.HasKey("K_lowBits"));
    }

    /// <summary>
    /// One write for each storage shape: a single int, a pair of ints, encoded arrays, a string
    /// array and a single vector.
    /// </summary>
    public static TheoryData<string, Func<PlayerPrefsX, bool>> Writes => new()
    {
        { "bool", p => p.SetBool("k", true) },
        { "long", p => p.SetLong("k", 1) },
        { "int array", p => p.SetIntArray("k", new[] { 1 }) },
        { "bool array", p => p.SetBoolArray("k", new[] { true }) },
        { "string array", p => p.SetStringArray("k", new[] { "a" }) },
        { "vector", p => p.SetVector3("k", Vector3.One) },
        { "colour array", p => p.SetColorArray("k", new[] { Color.white }) },
    };

    /// <summary>
    /// The store refuses writes from the start, so the setter has to pass the failure on as false
    /// and leave no entry behind, not even one half of the long.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void StoreFailure_IsReportedAsFalse(string name, Func<PlayerPrefsX, bool> write)
    {
        store.FailWrites = true;

        Assert.False(write(prefs), name);
        Assert.Empty(store.Values);
    }

    /// <summary>
    /// Invalid input with the exact message expected for it. Empty arrays are refused, as are null
    /// entries, even after a valid one. A string of 256 characters is one over the limit that the
    /// round-trip test reaches.
    /// </summary>
    public static TheoryData<Func<PlayerPrefsX, bool>, string> Refusals => new()
    {
        { p => p.SetIntArray("k", Array.Empty<int>()), "The int array cannot have 0 entries when setting k" },
        { p => p.SetFloatArray("k", Array.Empty<float>()), "The float array cannot have 0 entries when setting k" },
        { p => p.SetVector3Array("k", Array.Empty<Vector3>()), "The Vector3 array cannot have 0 entries when setting k" },
        { p => p.SetBoolArray("k", Array.Empty<bool>()), "The bool array cannot have 0 entries when setting k" },
        { p => p.SetStringArray("k", Array.Empty<string>()), "The string array cannot have 0 entries when setting k" },
        { p => p.SetStringArray("k", new[] { "a", null! }), "Can't save null entries in the string array when setting k" },
        { p => p.SetStringArray("k", new[] { new string('x', 256) }), "Strings cannot be longer than 255 characters when setting k" },
    };

    /// <summary>
    /// The setter answers false, logs a single error and creates no key, so a caller can tell a
    /// refusal from success without reading the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void InvalidArrays_AreLoggedAndNotStored(Func<PlayerPrefsX, bool> write, string error)
    {
        Assert.False(write(prefs));

        Assert.Equal((LogLevel.Error, error), Assert.Single(log.Lines));
        Assert.False(store.HasKey("k"));
    }

    /// <summary>
    /// Single values share the float array's type code, so only the number of floats tells them
    /// apart. Two floats are too few for a Vector3, a Quaternion or a Color, which then read as
    /// zero, identity and transparent black, while the Vector2 stays readable.
    /// </summary>
    [Fact]
    public void GetVector3_OfATwoFloatArray_IsTheZeroVector()
    {
        prefs.SetVector2("k", new Vector2(4, 5));

        Assert.Equal(Vector3.Zero, prefs.GetVector3("k"));
        Assert.Equal(Quaternion.Identity, prefs.GetQuaternion("k"));
        Assert.Equal(new Color(0, 0, 0, 0), prefs.GetColor("k"));
        Assert.Equal(new Vector2(4, 5), prefs.GetVector2("k"));
    }

    /// <summary>
    /// Each present key is read with a default that differs from the stored value, so a getter that
    /// wrongly returned its default would be caught. Absent keys give the caller's default, or
    /// identity and zero when none is passed.
    /// </summary>
    [Fact]
    public void SingleValues_RoundTrip_AndDefaultsApplyOnlyToAbsentKeys()
    {
        prefs.SetVector3("v", new Vector3(1, 2, 3));
        prefs.SetQuaternion("q", new Quaternion(1, 0, 0, 0));
        prefs.SetColor("c", new Color(0.5f, 0.25f, 1, 1));

        Assert.Equal(new Vector3(1, 2, 3), prefs.GetVector3("v", Vector3.One));
        Assert.Equal(new Quaternion(1, 0, 0, 0), prefs.GetQuaternion("q", Quaternion.Identity));
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), prefs.GetColor("c", Color.white));
        Assert.Equal(Vector3.One, prefs.GetVector3("absent", Vector3.One));
        Assert.Equal(new Vector2(7, 7), prefs.GetVector2("absent", new Vector2(7, 7)));
        Assert.Equal(Color.white, prefs.GetColor("absent", Color.white));
        Assert.Equal(Quaternion.Identity, prefs.GetQuaternion("absent"));
        Assert.Equal(Vector2.Zero, prefs.GetVector2("absent"));
    }

    /// <summary>
    /// The extra arguments are a fill value and a length, so 9 and 3 give { 9, 9, 9 }. An absent
    /// key is a normal case and logs nothing, unlike damaged text. A present array ignores both
    /// arguments, even when its length differs.
    /// </summary>
    [Fact]
    public void AbsentArrays_AreEmpty_OrTheDefaultArray()
    {
        Assert.Empty(prefs.GetIntArray("absent"));
        Assert.Empty(prefs.GetBoolArray("absent"));
        Assert.Empty(prefs.GetStringArray("absent"));
        Assert.Equal(new[] { 9, 9, 9 }, prefs.GetIntArray("absent", 9, 3));
        Assert.Equal(new[] { true, true }, prefs.GetBoolArray("absent", true, 2));
        Assert.Equal(new[] { "x" }, prefs.GetStringArray("absent", "x", 1));
        Assert.Equal(new[] { Vector3.One }, prefs.GetVector3Array("absent", Vector3.One, 1));
        Assert.Empty(log.Lines);

        prefs.SetIntArray("present", new[] { 1 });
        Assert.Equal(new[] { 1 }, prefs.GetIntArray("present", 9, 3));
    }

    /// <summary>
    /// A float and an int are both four bytes, so the size alone would let this read pass; the type
    /// code is what stops it. The wording "a int array" is compared literally.
    /// </summary>
    [Fact]
    public void FloatArrayReadAsInts_LogsTheTypeErrorAndIsEmpty()
    {
        prefs.SetFloatArray("k", new[] { 1f });

        Assert.Empty(prefs.GetIntArray("k"));
        Assert.Equal((LogLevel.Error, "k is not a int array"), Assert.Single(log.Lines));
    }

    /// <summary>
    /// The type code is judged apart from the size: the last row has eight payload bytes, enough
    /// for one Vector2, yet is refused because its code is 05. Other rows break the size rule: a
    /// count cut short, nine bools with one byte of bits, a count of -1, and payloads that are not
    /// a whole number of elements.
    /// </summary>
    [Theory]
    [InlineData("k", "01 01000000 01", "bool", "k is not a boolean array")]
    [InlineData("k", "02 0100", "bool", "Corrupt preference file for k")]
    [InlineData("k", "02 09000000 01", "bool", "Corrupt preference file for k")]
    [InlineData("k", "02 FFFFFFFF 01", "bool", "Corrupt preference file for k")]
    [InlineData("k", "01 010000", "int", "Corrupt preference file for k")]
    [InlineData("k", "00 0000803F 00", "float", "Corrupt preference file for k")]
    [InlineData("k", "04 0000803F", "Vector2", "Corrupt preference file for k")]
    [InlineData("k", "05 0000803F 00000040", "Vector2", "k is not a Vector2 array")]
    public void DamagedOrMismatchedBlocks_AreLoggedAndEmpty(string key, string hex, string reader, string error)
    {
        store.SetString(key, Base64(hex));

        var length = reader switch
        {
            "bool" => prefs.GetBoolArray(key).Length,
            "int" => prefs.GetIntArray(key).Length,
            "float" => prefs.GetFloatArray(key).Length,
            _ => prefs.GetVector2Array(key).Length,
        };

        Assert.Equal(0, length);
        Assert.Equal((LogLevel.Error, error), Assert.Single(log.Lines));
    }

    /// <summary>
    /// The header must decode, be followed by a bar, carry the string type code, and list lengths
    /// that add up to the text. Lengths 2, 0 and 1 need three characters, so "ab" is corrupt. The
    /// last row is valid: "a||" is cut by length into "a|", an empty string and "|", since only the
    /// first bar separates.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", "Corrupt preference file for k")]
    [InlineData("", "Corrupt preference file for k")]
    [InlineData("AwI|ab", "Corrupt preference file for k")]
    [InlineData("|ab", "Corrupt preference file for k")]
    [InlineData("AwIAAQ==abc", "Corrupt preference file for k")]
    [InlineData("AwIAAQ==|ab", "Corrupt preference file for k")]
    [InlineData("AQIAAQ==|abc", "k is not a string array")]
    [InlineData("AwIAAQ==|a||", null)]
    public void StringArray_DamagedText_IsLoggedAndEmpty(string stored, string? error)
    {
        store.SetString("k", stored);

        var result = prefs.GetStringArray("k");

        if (error == null)
        {
            Assert.Equal(new[] { "a|", "", "|" }, result);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Empty(result);
            Assert.Equal((LogLevel.Error, error), Assert.Single(log.Lines));
        }
    }

    /// <summary>
    /// "hello" has five characters, which cannot be padded Base64, so decoding fails and must end
    /// as a logged error with an empty result, not as an exception.
    /// </summary>
    [Fact]
    public void NonArrayText_IsCorrupt()
    {
        store.SetString("k", "hello");

        Assert.Empty(prefs.GetFloatArray("k"));
        Assert.Equal("Corrupt preference file for k", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The answer is given only through the log: Info with the kind when the text can be read,
    /// Error when it cannot. String arrays must be recognised although their whole text is not
    /// Base64.
    /// </summary>
    [Theory]
    [InlineData("AQEAAAA=", LogLevel.Info, "k is a int array")]
    [InlineData("AgMAAAAF", LogLevel.Info, "k is a bool array")]
    [InlineData("AwIAAQ==|abc", LogLevel.Info, "k is a string array")]
    [InlineData("BQAAgD8AAABAAABAQA==", LogLevel.Info, "k is a Vector3 array")]
    [InlineData("???", LogLevel.Error, "Corrupt preference file for k")]
    public void ShowArrayType_NamesTheStoredKind(string stored, LogLevel level, string line)
    {
        store.SetString("k", stored);

        prefs.ShowArrayType("k");

        Assert.Equal((level, line), Assert.Single(log.Lines));
    }

    /// <summary>
    /// Uses bools because each occupies one entry under its own key, so the store can be checked by
    /// that same name.
    /// </summary>
    [Fact]
    public void Delete_RemovesOneKeyOrAll()
    {
        prefs.SetBool("a", true);
        prefs.SetBool("b", true);

        prefs.DeteleSingleKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        prefs.DeleteAll();
        Assert.Empty(store.Values);
    }
}
