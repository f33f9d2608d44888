/*
 * Pins the JSON format and the reading rules of JsonSystem together with its converters for dates,
 * vectors, observable values, dynamic arrays and clan members. Most tests pass small model classes
 * through serialize, deserialize or populate, and compare exact text, values or object identity.
 * Identity matters because populating must keep objects that other code holds or subscribes to.
 * One theory also compares the facade's output with a serializer that asks its converters for each
 * value, so the two ways must agree.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Dwellara.Shared.Rules;
using Dwellara.Template.Clans;
using Dwellara.Tests.Server;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using R3;
using Xunit;

namespace Dwellara.Tests.Kernel.Json;

public sealed class JsonSystemTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this facade
    /// or its factory.
    /// </summary>
    private readonly JsonSystem _json = new(new ClanMemberJsonCreationConverter(new TestClanMemberFactory()));

    public sealed class Position
    {
        public Vector2 flat;
        public Vector3 deep;
    }

    public sealed class Stamped
    {
        public DateTime at;
    }

    public sealed class Wallet
    {
        public ReactiveProperty<int>? gems;
        public ReactiveProperty<string?>? nick;
    }

    /// <summary>
    /// An observable of a derived type lets the tests check that a converter creates the type the
    /// member declares, not the base type.
    /// </summary>
    public sealed class Tally : ReactiveProperty<int>
    {
    }

    public sealed class Label : ReactiveProperty<string?>
    {
    }

    public sealed class TypedWallet
    {
        public Tally? gems;
        public Label? nick;
    }

    public sealed class Workers
    {
        public DynamicArray? list;
    }

    public sealed class Inner
    {
        public int a;
        public int b;
    }

    /// <summary>
    /// Each member holds a different kind of value with a non-default start, so a populate test can
    /// see for each kind whether it was kept, filled, extended or replaced.
    /// </summary>
    public sealed class Record
    {
        public string? name = "keep";
        public int level = 7;
        public Inner child = new() { a = 1, b = 2 };
        public List<int> history = new() { 1, 2 };
        public int[] fixedSlots = { 1, 2, 3 };
        public Dictionary<string, Inner> rows = new() { ["x"] = new Inner { a = 1, b = 1 }, ["y"] = new Inner { a = 2, b = 2 } };
    }

    /// <summary>
    /// Nullable members let a row say "no value given", which is what PopulateDictionary has to
    /// tell apart from a real value.
    /// </summary>
    public sealed class Row
    {
        public int? n;
        public int? m;
    }

    /// <summary>
    /// A member declared as object is where a type name in the text could decide what gets created,
    /// so it shows whether such names are obeyed.
    /// </summary>
    public sealed class Loose
    {
        public object? payload;
    }

    public sealed class TestClanMember : IClanMember
    {
        public string? Id { get; set; }
        public string? nick { get; set; }
        public int elo { get; set; }
        public int level { get; set; }
        /// <summary>
        /// As a field this cannot come from the interface, so it is filled only when reading works
        /// on the concrete object the factory made.
        /// </summary>
        public DateTime joined;
    }

    public sealed class Clan
    {
        public Dictionary<string, IClanMember?> members = new();
        public IClanMember? leader;
    }

    private sealed class TestClanMemberFactory : IClanMemberFactory
    {
        /// <summary>
        /// Counts the calls to Create, so a test can show that a null member makes no object.
        /// </summary>
        public int Made { get; private set; }

        public IClanMember Create()
        {
            Made++;
            return new TestClanMember();
        }
    }

    /// <summary>
    /// Fractions of a second are cut, not rounded: 1.9 seconds after the epoch is written as 1.
    /// </summary>
    public static TheoryData<DateTime, string> Dates => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0), "{\"at\":0}" },
        { new DateTime(1970, 1, 1, 0, 0, 1, 900), "{\"at\":1}" },
        { new DateTime(2020, 9, 13, 12, 26, 40), "{\"at\":1600000000}" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Dates_AreWholeUnixSeconds(DateTime at, string expected)
    {
        Assert.Equal(expected, _json.SerializeObject(new Stamped { at = at }));
        // The expected value is rebuilt without milliseconds because the text cannot carry them.
        Assert.Equal(new DateTime(at.Year, at.Month, at.Day, at.Hour, at.Minute, at.Second), _json.DeserializeObject<Stamped>(expected)!.at);
    }

    [Fact]
    public void Dates_BeforeEpoch_OrNotIntegers_AreRefused()
    {
        // One second before the epoch would be -1, and it is refused rather than written as a
        // negative number.
        var early = Assert.Throws<ArgumentOutOfRangeException>(() => _json.SerializeObject(new Stamped { at = new DateTime(1969, 12, 31, 23, 59, 59) }));
        Assert.Equal("Unix epoc starts January 1st, 1970", early.Message);

        // Only integer tokens count as dates. A quoted number is not converted, and null is
        // refused too instead of becoming a default date.
        foreach (var (text, token) in new[] { ("12.5", "Float"), ("\"1600000000\"", "String"), ("null", "Null") })
        {
            var error = Assert.Throws<JsonSerializationException>(() => _json.DeserializeObject<Stamped>("{\"at\":" + text + "}"));
            Assert.Equal($"Unexpected token parsing date. Expected Integer, got {token}.", error.Message);
        }
    }

    [Fact]
    public void Vectors_AreWrittenAsXYZObjects_AndReadByTheDefaultRules()
    {
        var text = _json.SerializeObject(new Position { flat = new Vector2(1.5f, -2f), deep = new Vector3(1f, 2.25f, -3f) });

        // The text is parsed to check property names and their order without tying the test to how
        // a float is spelled.
        var tree = JObject.Parse(text);
        var flat = (JObject)tree["flat"]!;
        Assert.Equal(new[] { "x", "y" }, Names(flat));
        Assert.Equal(1.5f, (float)flat["x"]!);
        Assert.Equal(-2f, (float)flat["y"]!);
        Assert.Equal(new[] { "x", "y", "z" }, Names((JObject)tree["deep"]!));

        // The lower-case names match the X, Y and Z fields because Json.NET falls back to matching
        // names without regard to case. Whole numbers are accepted for the float components.
        var read = _json.DeserializeObject<Position>("{\"flat\":{\"x\":3,\"y\":4},\"deep\":{\"x\":5,\"y\":6,\"z\":7}}")!;
        Assert.Equal(new Vector2(3f, 4f), read.flat);
        Assert.Equal(new Vector3(5f, 6f, 7f), read.deep);
        Assert.Equal(new Vector2(1.5f, -2f), _json.DeserializeObject<Position>(text)!.flat);
    }

    /// <summary>
    /// German uses a comma as decimal sign, so this case would break if number text followed the
    /// current culture.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void VectorComponents_AreWrittenAsTheWriterWritesFloats_EveryTime(string culture)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            // The list mixes ordinary values with hard ones: negative zero, the smallest and
            // largest floats, 16777217, which a float cannot hold exactly, and the values that are
            // not finite.
            var values = new[]
            {
                0f, -0f, 0.5f, 90f, -270f, 1.1f, 0.1f + 0.2f, 123456.79f, 1e-7f, 3.4028235E+38f, float.Epsilon, 16777217f, 2.5f, 1f / 3f,
                float.NaN, float.PositiveInfinity, float.NegativeInfinity,
            };
            // Three rounds: texts made, then read back from the table, then after other values took the slots.
            for (var round = 0; round < 3; round++)
            {
                foreach (var value in values)
                {
                    // Doubling and negating widen the cases; the largest float, for example,
                    // becomes infinity in Y.
                    var vector = new Vector3(value, value * 2f, -value);
                    // The reference text comes straight from JsonTextWriter, with flat before deep
                    // to match the field order of Position. Whatever that writer does with a float
                    // is the rule here.
                    var expected = new System.IO.StringWriter();
                    using (var writer = new JsonTextWriter(expected))
                    {
                        writer.WriteStartObject();
                        writer.WritePropertyName("flat");
                        writer.WriteStartObject();
                        writer.WritePropertyName("x");
                        writer.WriteValue(vector.X);
                        writer.WritePropertyName("y");
                        writer.WriteValue(vector.Y);
                        writer.WriteEndObject();
                        writer.WritePropertyName("deep");
                        writer.WriteStartObject();
                        writer.WritePropertyName("x");
                        writer.WriteValue(vector.X);
                        writer.WritePropertyName("y");
                        writer.WriteValue(vector.Y);
                        writer.WritePropertyName("z");
                        writer.WriteValue(vector.Z);
                        writer.WriteEndObject();
                        writer.WriteEndObject();
                    }
                    var text = _json.SerializeObject(new Position { deep = vector, flat = new Vector2(vector.X, vector.Y) });
                    Assert.Equal(expected.ToString(), text);
                }
                if (round == 1)
                {
                    for (var i = 0; i < 5000; i++)
                        _json.SerializeObject(new Position { deep = new Vector3(i * 0.37f, -i, i / 7f) });
                }
            }

            // Written into a token tree, a component stays a float value, not raw text.
            var serializer = JsonSerializer.Create(new JsonSerializerSettings { Converters = { new Vector3Converter() } });
            // FromObject writes to a token tree instead of text, so a converter that puts out
            // ready-made text must not do so here, or the component would become a raw token and
            // lose its number type.
            var token = JToken.FromObject(new Vector3(0.5f, 1f, 2f), serializer);
            Assert.Equal(JTokenType.Float, token["x"]!.Type);
        }
        finally
        {
            // The culture is ambient state, so it is restored even when an assertion fails;
            // otherwise later code in the same context would run with it.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void VectorConverters_CannotRead()
    {
        // ReadJson is called directly because the serializer skips it when CanRead is false. Both
        // converters get the Vector2 type, which makes no difference as the call throws anyway.
        foreach (JsonConverter converter in new JsonConverter[] { new Vector2Converter(), new Vector3Converter() })
        {
            Assert.False(converter.CanRead);
            var error = Assert.Throws<NotImplementedException>(
                () => converter.ReadJson(new JsonTextReader(new System.IO.StringReader("{}")), typeof(Vector2), null, JsonSerializer.Create()));
            Assert.Equal("Unnecessary because CanRead is false. The type will skip the converter.", error.Message);
        }
    }

    [Fact]
    public void ObservableValues_AreWrittenAsPlainValues()
    {
        var wallet = new Wallet { gems = new ReactiveProperty<int>(12), nick = new ReactiveProperty<string?>("Zoë") };

        Assert.Equal("{\"gems\":12,\"nick\":\"Zoë\"}", _json.SerializeObject(wallet));
        // A missing observable and an observable holding null both appear as null, so the text
        // alone cannot tell them apart.
        Assert.Equal("{\"gems\":null,\"nick\":null}", _json.SerializeObject(new Wallet()));
        Assert.Equal("{\"gems\":0,\"nick\":null}", _json.SerializeObject(new Wallet { gems = new(0), nick = new(null) }));
    }

    [Fact]
    public void Populate_ObservableInTheMember_IsUpdatedInPlace_AndSubscribersSeeTheChange()
    {
        var gems = new ReactiveProperty<int>(5);
        var nick = new ReactiveProperty<string?>("old");
        var wallet = new Wallet { gems = gems, nick = nick };
        var seenGems = new List<int>();
        var seenNicks = new List<string?>();
        // Subscribing delivers the current value at once, which is why 5 and "old" head the
        // expected lists before the populated values.
        using var gemsSubscription = gems.Subscribe(seenGems.Add);
        using var nickSubscription = nick.Subscribe(seenNicks.Add);

        _json.PopulateObject("{\"gems\":40,\"nick\":\"new\"}", wallet);

        // Replacing the observable would cut off its subscribers, so the member must still hold
        // the same object, with only its value changed.
        Assert.Same(gems, wallet.gems);
        Assert.Same(nick, wallet.nick);
        Assert.Equal(new[] { 5, 40 }, seenGems);
        Assert.Equal(new[] { "old", "new" }, seenNicks);
    }

    [Fact]
    public void Populate_NoObservableInTheMember_MakesOne()
    {
        var wallet = new Wallet();

        _json.PopulateObject("{\"gems\":3,\"nick\":\"n\"}", wallet);

        Assert.Equal(3, wallet.gems!.Value);
        Assert.Equal("n", wallet.nick!.Value);
        Assert.Equal(3, _json.DeserializeObject<Wallet>("{\"gems\":3}")!.gems!.Value);
    }

    [Fact]
    public void Populate_NoObservableInAMemberOfADerivedType_MakesOneOfThatType()
    {
        var wallet = _json.DeserializeObject<TypedWallet>("{\"gems\":7,\"nick\":\"z\"}")!;

        // The new observable has to match the declared member type, since a plain ReactiveProperty
        // could not be assigned to it.
        Assert.IsType<Tally>(wallet.gems);
        Assert.Equal(7, wallet.gems!.Value);
        Assert.IsType<Label>(wallet.nick);
        Assert.Equal("z", wallet.nick!.Value);
    }

    /// <summary>
    /// Values are not coerced: "3" does not become a number, 2.5 is not rounded and 4 does not
    /// become text.
    /// </summary>
    [Theory]
    [InlineData("{\"gems\":\"3\"}", "Expected Integer, got String")]
    [InlineData("{\"gems\":2.5}", "Expected Integer, got Float")]
    [InlineData("{\"nick\":4}", "Expected String, got Integer")]
    public void ObservableValues_OfTheWrongKind_AreRefused(string json, string expected)
    {
        var error = Assert.Throws<JsonSerializationException>(() => _json.DeserializeObject<Wallet>(json));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void DynamicArray_IsAPlainJsonArray()
    {
        Assert.Equal("{\"list\":[]}", _json.SerializeObject(new Workers { list = new DynamicArray() }));
        Assert.Equal(
            "{\"list\":[1,\"a\",true,null,2.5]}",
            _json.SerializeObject(new Workers { list = new DynamicArray { 1, "a", true, null, 2.5 } }));
    }

    [Fact]
    public void DynamicArray_IsReadAsGenericValues()
    {
        var read = _json.DeserializeObject<Workers>("{\"list\":[1,\"a\",true]}")!.list!;

        Assert.Equal(3, read.Length);
        // The 1 comes back as a long, the type Json.NET uses for integers with no declared type,
        // so callers must not cast it straight to int.
        Assert.Equal(1L, Assert.IsType<long>(read[0]));
        Assert.Equal("a", Assert.IsType<string>(read[1]));
        Assert.True(Assert.IsType<bool>(read[2]));

        // Nested objects and arrays stay as JObject and JArray, and text that looks like a date
        // stays a string. The mixed array can therefore be written again as exactly the same text.
        var mixed = _json.DeserializeObject<Workers>("{\"list\":[null,2.5,{\"k\":1},[1],\"2024-01-01T00:00:00Z\"]}")!.list!;
        Assert.Null(mixed[0]);
        Assert.IsType<double>(mixed[1]);
        Assert.IsType<JObject>(mixed[2]);
        Assert.IsType<JArray>(mixed[3]);
        Assert.Equal("2024-01-01T00:00:00Z", mixed[4]);
        Assert.Equal("{\"list\":[null,2.5,{\"k\":1},[1],\"2024-01-01T00:00:00Z\"]}", _json.SerializeObject(new Workers { list = mixed }));
    }

    [Fact]
    public void DynamicArray_ValueInTheMember_IsDiscarded()
    {
        // Unlike a List, which is extended in place, a dynamic array is replaced by a new one.
        // Code still holding the old array sees its 9 and nothing of the incoming 1.
        var old = new DynamicArray { 9 };
        var workers = new Workers { list = old };

        _json.PopulateObject("{\"list\":[1]}", workers);

        Assert.NotSame(old, workers.list);
        Assert.Equal(new object?[] { 1L }, workers.list!);
        Assert.Equal(new object?[] { 9 }, old);
    }

    [Fact]
    public void DynamicArray_ElementOfAGameType_CannotBeWritten()
    {
        // The element at index 0 is a plain number and passes; the object at index 1 is refused,
        // and the message gives that index so the bad element can be found.
        var error = Assert.Throws<JsonSerializationException>(
            () => _json.SerializeObject(new Workers { list = new DynamicArray { 1, new Inner() } }));

        Assert.Contains("Element 1", error.Message);
    }

    [Fact]
    public void DynamicArrayConverter_RefusesDerivedTypes()
    {
        var converter = new DynamicArrayConverter();

        // The converter declines the derived type when asked, and also refuses it when WriteJson
        // is called without asking first.
        Assert.False(converter.CanConvert(typeof(DerivedArray)));
        Assert.Throws<JsonSerializationException>(
            () => converter.WriteJson(new JsonTextWriter(new System.IO.StringWriter()), new DerivedArray(), JsonSerializer.Create()));
    }

    private sealed class DerivedArray : DynamicArray
    {
    }

    [Fact]
    public void Populate_FillsInPlace_AppendsLists_ReplacesEntriesByKey_ReplacesFixedArrays()
    {
        // References are kept before the call so that the checks can tell objects filled in place
        // from objects replaced.
        var record = new Record();
        var child = record.child;
        var rows = record.rows;
        var history = record.history;
        var oldX = record.rows["x"];
        var oldY = record.rows["y"];

        // One document covers each rule. The child gets a = 10 and keeps b = 2, the list grows to
        // 1, 2, 3, and the array becomes just 9. Row x is replaced by a new object, so its b falls
        // from 1 to 0, while row y stays. The unknown member is skipped without an error.
        _json.PopulateObject(
            "{\"level\":8,\"child\":{\"a\":10},\"history\":[3],\"fixedSlots\":[9],\"rows\":{\"x\":{\"a\":5}},\"unknown\":{\"deep\":[1,2]}}",
            record);

        Assert.Equal("keep", record.name);
        Assert.Equal(8, record.level);
        Assert.Same(child, record.child);
        Assert.Equal((10, 2), (record.child.a, record.child.b));
        Assert.Same(history, record.history);
        Assert.Equal(new[] { 1, 2, 3 }, record.history);
        Assert.Equal(new[] { 9 }, record.fixedSlots);
        Assert.Same(rows, record.rows);
        Assert.NotSame(oldX, record.rows["x"]);
        Assert.Equal((5, 0), (record.rows["x"].a, record.rows["x"].b));
        Assert.Same(oldY, record.rows["y"]);
    }

    [Fact]
    public void PopulateDictionary_FillsExistingEntriesInPlace_KeepingNullMembers()
    {
        var a = new Row { n = 5, m = 1 };
        var b = new Row { n = 9, m = 9 };
        var data = new Dictionary<string, Row> { ["A"] = a, ["B"] = b };

        // Merging goes member by member into the existing row: the null n leaves 5 alone and m
        // becomes 2. This differs from PopulateObject, which replaces a dictionary entry whole.
        _json.PopulateDictionary(data, new Dictionary<string, Row> { ["A"] = new Row { n = null, m = 2 } });

        Assert.Same(a, data["A"]);
        Assert.Equal((5, 2), (a.n, a.m));
        Assert.Same(b, data["B"]);
        Assert.Equal((9, 9), (b.n, b.m));
    }

    [Fact]
    public void PopulateDictionary_NewKey_StoresTheIncomingObjectItself()
    {
        var data = new Dictionary<string, Row> { ["A"] = new Row { n = 1 } };
        var c = new Row { m = 3 };

        _json.PopulateDictionary(data, new Dictionary<string, Row> { ["C"] = c });

        // The incoming object is stored by reference, not copied, so a later change to it through
        // the caller's own reference also shows in the dictionary.
        Assert.Same(c, data["C"]);
        Assert.Equal(2, data.Count);
    }

    [Fact]
    public void PopulateDictionary_NullOnEitherSide_LosesNothing()
    {
        var a = new Row { n = 5 };
        var incomingB = new Row { m = 2 };
        // Each side has one null. A null coming in does not erase row A, and the null already
        // stored under B gives way to the incoming object.
        var data = new Dictionary<string, Row?> { ["A"] = a, ["B"] = null };

        _json.PopulateDictionary(data, new Dictionary<string, Row?> { ["A"] = null, ["B"] = incomingB });

        Assert.Same(a, data["A"]);
        Assert.Equal(5, a.n);
        Assert.Same(incomingB, data["B"]);
    }

    [Fact]
    public void PopulateDictionary_MergesObservableMembersInPlace()
    {
        var gems = new ReactiveProperty<int>(1);
        var seen = new List<int>();
        using var subscription = gems.Subscribe(seen.Add);
        var data = new Dictionary<string, Wallet> { ["me"] = new Wallet { gems = gems, nick = new("n") } };

        // The incoming wallet carries its own observable, but only its value 7 moves across, so
        // subscribers of the stored one are told. Its nick is null and leaves "n" in place.
        _json.PopulateDictionary(data, new Dictionary<string, Wallet> { ["me"] = new Wallet { gems = new(7) } });

        Assert.Same(gems, data["me"].gems);
        Assert.Equal(new[] { 1, 7 }, seen);
        Assert.Equal("n", data["me"].nick!.Value);
    }

    /// <summary>The rules with every converter asked for every value, as a serializer's own converter list does it.</summary>
    private static JsonSerializer PerValueRules() => Dwellara.Shared.Protocol.WireJson.CreateSerializer(Dwellara.Shared.Protocol.WireJson.CreateSettings(new JsonConverter[]
    {
        new DynamicArrayConverter(), new Dwellara.Shared.Protocol.UnixDateTimeConverter(), new Vector2Converter(), new Vector3Converter(),
        new IntReactivePropertyConverter(), new StringReactivePropertyConverter(), new ClanMemberJsonCreationConverter(new TestClanMemberFactory()),
    }));

    /// <summary>
    /// Combines the other model types in one class, so that converters are reached through nested,
    /// nullable and list members. Members a document does not set are written as null or, for
    /// positions, as an empty list.
    /// </summary>
    public sealed class Everything
    {
        public Position? position;
        public Stamped? stamped;
        public DateTime? maybe;
        public Wallet? wallet;
        public TypedWallet? typed;
        public Workers? workers;
        public Clan? clan;
        public Record? record;
        public List<Position> positions = new();
    }

    /// <summary>
    /// Each document aims at one converter or a mix of them, and the name is shown when a case
    /// fails. The values include negative zero, very small floats and a null clan member, where two
    /// ways of writing could easily differ.
    /// </summary>
    public static TheoryData<string, object> Documents() => new()
    {
        { "vectors", new Position { flat = new Vector2(1.5f, -0f), deep = new Vector3(-0.30999994f, 3.15f, 1e-7f) } },
        { "dates", new Everything { stamped = new Stamped { at = new DateTime(2026, 12, 27, 8, 0, 0, DateTimeKind.Utc) }, maybe = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc) } },
        { "observables and derived observables", new Everything { wallet = new Wallet { gems = new(3), nick = new("n") }, typed = new TypedWallet { gems = new Tally { Value = 4 }, nick = new Label { Value = null } } } },
        { "a dynamic array", new Workers { list = new DynamicArray { 1L, "two", 3.5, null } } },
        { "clan members", new Clan { members = { ["a"] = new TestClanMember { Id = "a", nick = "x", elo = 9, joined = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc) }, ["b"] = null }, leader = new TestClanMember { Id = "l" } } },
        { "everything nested", new Everything { record = new Record(), positions = { new Position(), new Position { deep = Vector3.One } }, clan = new Clan() } },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Serialize_WritesTheSameTextAsTheRulesAskingEveryConverterForEveryValue_AndReadsItBackAlike(string what, object document)
    {
        // The reference serializer is built with its own converter instances, and its text is
        // taken as the expected result.
        var perValue = PerValueRules();
        var expected = Dwellara.Shared.Protocol.WireJson.Serialize(perValue, document);

        var text = _json.SerializeObject(document);

        Assert.True(expected == text, what + ": " + text + " instead of " + expected);
        // Read back and written again, or refused alike (a null or library-written date in these rules is refused).
        Assert.Equal(
            Outcome(() => Dwellara.Shared.Protocol.WireJson.Serialize(perValue, Dwellara.Shared.Protocol.WireJson.Deserialize(perValue, document.GetType(), text))),
            Outcome(() => _json.SerializeObject(_json.DeserializeObject(document.GetType(), text))));
    }

    /// <summary>
    /// Turns a JSON error into text with its type and message, so that two reads which both fail
    /// are compared as strictly as two that succeed. Other kinds of exception are not caught and
    /// fail the test.
    /// </summary>
    private static string Outcome(Func<string> read)
    {
        try
        {
            return read();
        }
        catch (JsonException ex)
        {
            return "refused: " + ex.GetType().Name + ": " + ex.Message;
        }
    }

    [Fact]
    public void TypeAnnotations_FromOutside_AreNotHonoured()
    {
        // A reader that obeyed $type would try to create the named FileInfo. Here the object must
        // stay plain data, both in a member declared as object and when no type is asked for.
        const string hostile = "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/tmp/x\"}";

        var loose = _json.DeserializeObject<Loose>("{\"payload\":" + hostile + "}")!;
        var untyped = _json.DeserializeObject<object>(hostile);
        // The named type is ignored in favour of the requested Record, and the remaining members
        // are still read.
        var record = _json.DeserializeObject<Record>("{\"$type\":\"System.Object\",\"level\":3}")!;

        Assert.IsType<JObject>(loose.payload);
        Assert.IsType<JObject>(untyped);
        Assert.Equal(3, record.level);
        // A value whose type differs from the declared one is written without a type name, so our
        // own text does not depend on such names either.
        Assert.DoesNotContain("$type", _json.SerializeObject(new Loose { payload = new Inner() }));
    }

    [Fact]
    public void Serialize_GivesOneLineWithNoSpacesBetweenTokens()
    {
        // The expected text also fixes the member order, which follows the declaration order in
        // Record.
        var text = _json.SerializeObject(new Record());

        Assert.Equal(
            "{\"name\":\"keep\",\"level\":7,\"child\":{\"a\":1,\"b\":2},\"history\":[1,2],\"fixedSlots\":[1,2,3],\"rows\":{\"x\":{\"a\":1,\"b\":1},\"y\":{\"a\":2,\"b\":2}}}",
            text);
    }

    [Fact]
    public void Deserialize_EmptyTextOrNull_GivesNullForReferences_AndAnErrorForValues()
    {
        // Empty text counts as no value, just like the literal null. A reference or nullable
        // result can express that, but a plain int cannot, so that request fails instead of
        // quietly giving 0.
        Assert.Null(_json.DeserializeObject<Record>(""));
        Assert.Null(_json.DeserializeObject<Record>("null"));
        Assert.Null(_json.DeserializeObject<int?>("null"));
        Assert.Null(_json.DeserializeObject(typeof(Record), ""));
        Assert.Throws<JsonSerializationException>(() => _json.DeserializeObject<int>(""));
    }

    [Fact]
    public void ParseErrors_ReachTheCaller()
    {
        // The three failures are cut-off text, an array where an object is needed, and text that
        // is no number. ThrowsAny accepts subclasses of JsonException, so the test does not depend
        // on which one is raised.
        Assert.ThrowsAny<JsonException>(() => _json.DeserializeObject<Record>("{\"level\":"));
        Assert.ThrowsAny<JsonException>(() => _json.PopulateObject("[1]", new Record()));
        Assert.ThrowsAny<JsonException>(() => _json.DeserializeObject(typeof(Record), "{\"level\":\"x\"}"));
    }

    [Fact]
    public void ClanMembers_AreMadeByTheFactory_AndFilledWithTheFacadesConverters()
    {
        // The test keeps its own factory, since the one inside the shared field cannot be reached
        // to read its count.
        var factory = new TestClanMemberFactory();
        var json = new JsonSystem(new ClanMemberJsonCreationConverter(factory));

        // The joined value 60 becomes one minute past the epoch, which shows that the date
        // converter also works inside members the factory made.
        var clan = json.DeserializeObject<Clan>("{\"members\":{\"m1\":{\"nick\":\"ann\",\"joined\":60},\"m2\":null},\"leader\":{\"nick\":\"bo\"}}")!;

        var member = Assert.IsType<TestClanMember>(clan.members["m1"]);
        Assert.Equal("ann", member.nick);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0), member.joined);
        Assert.Null(clan.members["m2"]);
        Assert.Equal("bo", Assert.IsType<TestClanMember>(clan.leader).nick);
        // Only m1 and the leader need an object; the null under m2 does not call the factory.
        Assert.Equal(2, factory.Made);
    }

    [Fact]
    public void ClanMembers_AreWrittenByTheLibrarysDefaultRules()
    {
        var member = new TestClanMember { nick = "ann", joined = new DateTime(1970, 1, 1, 0, 1, 0) };

        var text = _json.SerializeObject(new Clan { leader = member });

        // The expected text comes from Json.NET with default settings, so the date appears as ISO
        // text rather than the 60 seconds the facade writes elsewhere. Reading members takes an
        // integer, so writing and reading are not symmetrical for this date.
        Assert.Equal("{\"members\":{},\"leader\":" + JToken.FromObject(member).ToString(Formatting.None) + "}", text);
        Assert.Contains("\"joined\":\"1970-01-01T00:01:00\"", text);
    }

    /// <summary>
    /// Keeps the names in document order, so the callers check the order of components as well as
    /// their presence.
    /// </summary>
    private static string[] Names(JObject tree)
    {
        var names = new List<string>();
        foreach (var property in tree.Properties())
            names.Add(property.Name);
        return names.ToArray();
    }
}
