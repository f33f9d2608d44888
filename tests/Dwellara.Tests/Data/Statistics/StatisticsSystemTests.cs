/*
 * Tests StatisticsSystem, which keeps named int, double and float counters, tells a listener of
 * each change and loads and saves them through a store. xUnit builds a new instance of this class
 * for each test, so the system, store and listener are fresh every time. The constructor injects
 * the store and listener and then initializes, which loads what the store holds. A test that needs
 * saved values puts them in _store.Stored and calls Initialize again. The listener keeps changes
 * as texts such as "int A 3".
 */
using System.Collections.Generic;
using Dwellara.Data.Statistics;
using Xunit;

namespace Dwellara.Tests.Data.Statistics;

public sealed class StatisticsSystemTests
{
    private readonly RecordingStatisticsListener _listener = new();
    private readonly MemoryStatisticsStore _store = new();
    private readonly StatisticsSystem _statistics = new();

    public StatisticsSystemTests()
    {
        // Must come before Initialize, which reads the saved values from the injected store.
        _statistics.OnInject(_store, _listener);
        _statistics.Initialize();
    }

    [Fact]
    public void AbsentCounters_ReadZero()
    {
        Assert.Equal(0, _statistics.GetInt("X"));
        Assert.Equal(0d, _statistics.GetDouble("X"));
        Assert.Equal(0f, _statistics.GetFloat("X"));
        // Reading a missing counter must not count as a change.
        Assert.Empty(_listener.Changes);
    }

    [Fact]
    public void AddToAnAbsentIntCounter_CreatesItWithTheAmount_AndTellsTheListener()
    {
        // An absent counter counts as 0, so adding 5 stores 5, and the listener hears of it once.
        _statistics.AddInt("SKILLS_UPGRADE_COUNT", 5);

        Assert.Equal(5, _statistics.GetInt("SKILLS_UPGRADE_COUNT"));
        Assert.Equal(new[] { "int SKILLS_UPGRADE_COUNT 5" }, _listener.Changes);
    }

    [Fact]
    public void EveryKind_SetsAndAdds_TellingTheListenerTheStoredValueEachTime()
    {
        _statistics.SetInt("A", 3);
        _statistics.AddInt("A", 4);
        // Adding 0, and setting the value 7 that is already there, change nothing but are still
        // reported. With 3 + 4 before them, that makes three entries "int A 7".
        _statistics.AddInt("A", 0);
        _statistics.SetInt("A", 7);
        _statistics.SetDouble("A", 1.5);
        _statistics.AddDouble("A", 2.25);
        _statistics.SetFloat("A", 0.5f);
        _statistics.AddFloat("A", 0.25f);

        Assert.Equal(7, _statistics.GetInt("A"));
        // The listener and the getter both give the sum, 1.5 + 2.25 = 3.75, not the amount added.
        // These fractions are exact in binary, so the comparison needs no tolerance.
        Assert.Equal(3.75, _statistics.GetDouble("A"));
        Assert.Equal(0.75f, _statistics.GetFloat("A"));
        Assert.Equal(
            new[]
            {
                "int A 3", "int A 7", "int A 7", "int A 7",
                "double A 1.5", "double A 3.75",
                "float A 0.5", "float A 0.75",
            },
            _listener.Changes);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("double")]
    [InlineData("float")]
    public void EachKind_IsItsOwnNameSpace(string written)
    {
        // The same name is written in all three kinds with different values. One kind is then
        // overwritten, and the other two must keep theirs: for "int" the result is 10, 2 and 3.
        _statistics.SetInt("MAX_LEVEL", 1);
        _statistics.SetDouble("MAX_LEVEL", 2);
        _statistics.SetFloat("MAX_LEVEL", 3);

        switch (written)
        {
            case "int": _statistics.SetInt("MAX_LEVEL", 10); break;
            case "double": _statistics.SetDouble("MAX_LEVEL", 20); break;
            default: _statistics.SetFloat("MAX_LEVEL", 30); break;
        }

        Assert.Equal(written == "int" ? 10 : 1, _statistics.GetInt("MAX_LEVEL"));
        Assert.Equal(written == "double" ? 20d : 2d, _statistics.GetDouble("MAX_LEVEL"));
        Assert.Equal(written == "float" ? 30f : 3f, _statistics.GetFloat("MAX_LEVEL"));
    }

    [Fact]
    public void Save_HandsOverACopy_ThatLaterChangesDoNotReach()
    {
        _statistics.SetInt("I", 1);
        _statistics.SetDouble("D", 2);
        _statistics.SetFloat("F", 3);

        _statistics.Save();
        // Changes one existing int and float and adds a new double after the save. The asserts
        // compare whole maps, so a leaked "D2" would fail just as a changed "I" would.
        _statistics.SetInt("I", 9);
        _statistics.SetDouble("D2", 9);
        _statistics.SetFloat("F", 9);

        var saved = Assert.Single(_store.Saved);
        Assert.Equal(new Dictionary<string, int> { ["I"] = 1 }, saved.intValues);
        Assert.Equal(new Dictionary<string, double> { ["D"] = 2 }, saved.doubleValues);
        Assert.Equal(new Dictionary<string, float> { ["F"] = 3 }, saved.floatValues);
    }

    [Fact]
    public void Initialize_DiscardsChangesForTheSavedValues_WithoutTellingTheListener()
    {
        _store.Stored = new StatisticsSaveModel
        {
            intValues = { ["I"] = 4 },
            doubleValues = { ["D"] = 5.5 },
            floatValues = { ["F"] = 6.5f },
        };
        _statistics.SetInt("I", 100);
        _statistics.SetInt("NEW", 1);
        // Drops the two entries made by the sets above, so the last assert speaks only of what
        // Initialize does.
        _listener.Changes.Clear();

        _statistics.Initialize();

        Assert.Equal(4, _statistics.GetInt("I"));
        // A counter the store does not know is gone after loading: the saved maps replace the live
        // ones and are not merged into them.
        Assert.Equal(0, _statistics.GetInt("NEW"));
        Assert.Equal(5.5, _statistics.GetDouble("D"));
        Assert.Equal(6.5f, _statistics.GetFloat("F"));
        Assert.Empty(_listener.Changes);
    }

    [Fact]
    public void Load_CopiesTheSavedMaps_SoLaterChangesLeaveTheSavedModelAlone()
    {
        _store.Stored = new StatisticsSaveModel { intValues = { ["I"] = 4 } };
        _statistics.Initialize();

        // The live counter becomes 5 while the model in the store must stay at 4. If the two
        // shared a map, a change would alter the saved data without any Save.
        _statistics.AddInt("I", 1);

        Assert.Equal(4, _store.Stored.intValues["I"]);
    }

    [Fact]
    public void Dispose_EmptiesEveryCounter_UntilTheNextInitialize()
    {
        _store.Stored = new StatisticsSaveModel { intValues = { ["I"] = 4 } };
        _statistics.Initialize();
        _statistics.SetDouble("D", 1);

        // The system can still be used afterwards: reads give 0, and the next Initialize brings
        // back the 4 from the store.
        _statistics.Dispose();

        Assert.Equal(0, _statistics.GetInt("I"));
        Assert.Equal(0d, _statistics.GetDouble("D"));
        _statistics.Initialize();
        Assert.Equal(4, _statistics.GetInt("I"));
    }

    [Fact]
    public void SavedModelWithoutSomeMaps_LoadsThoseKindsEmpty()
    {
        // The int entry is added to the map the new model already has, while null! takes the other
        // two away, as in a save that lacks them. Loading must treat a null map as empty and not
        // throw.
        _store.Stored = new StatisticsSaveModel { intValues = { ["I"] = 2 }, doubleValues = null!, floatValues = null! };

        _statistics.Initialize();

        Assert.Equal(2, _statistics.GetInt("I"));
        Assert.Equal(0d, _statistics.GetDouble("D"));
    }

    [Fact]
    public void SaveModel_IsWrittenUnderItsFieldNames()
    {
        var json = Dwellara.Tests.Data.User.UserJson.Create();
        var model = new StatisticsSaveModel { intValues = { ["I"] = 1 }, doubleValues = { ["D"] = 0.5 }, floatValues = { ["F"] = 2 } };

        // The field names are the saved format, so renaming one would make existing saves lose
        // that kind. An empty model writes empty objects and not null, and the float 2 is written
        // as 2.0.
        Assert.Equal("{\"intValues\":{},\"doubleValues\":{},\"floatValues\":{}}", json.SerializeObject(new StatisticsSaveModel()));
        Assert.Equal("{\"intValues\":{\"I\":1},\"doubleValues\":{\"D\":0.5},\"floatValues\":{\"F\":2.0}}", json.SerializeObject(model));
    }
}
