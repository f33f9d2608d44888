/*
 * Checks the device journal: how it numbers, filters, masks and keeps entries, and how it passes
 * them on to sinks. Recording a call builds an entry from the service, an operation name and the
 * arguments, stores it in a memory of limited size and writes it to each added sink. Further tests
 * cover the rules for service names and the text form of each argument type, which the entries'
 * own text relies on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class JournalTests
{
    private static readonly DeviceService Ads = new("ads");
    private static readonly DeviceService Store = new("store");

    private sealed class BrokenSink : IDeviceJournalSink
    {
        public int Calls { get; private set; }

        public void Write(DeviceJournalEntry entry)
        {
            // Counts before throwing, so Calls shows whether the journal still writes to a sink
            // that has failed.
            Calls++;
            throw new System.IO.IOException("disk full");
        }
    }

    [Fact]
    public void For_AndLast_GiveOneServiceInOrder()
    {
        var journal = new DeviceJournal();
        for (int i = 0; i < 5; i++)
        {
            journal.RecordCall(Ads, "load", new DeviceArgs().Add("n", i));
            journal.RecordCall(Store, "buy", new DeviceArgs().Add("n", i));
        }

        Assert.Equal(new object?[] { 0, 1, 2, 3, 4 }, journal.For(Ads).Select(e => e.Arguments["n"]));
        // Last takes the newest entries but returns them oldest first: of 0 to 4, the last two are
        // 3 and 4. The calls for the other service in between do not count.
        Assert.Equal(new object?[] { 3, 4 }, journal.Last("store", 2).Select(e => e.Arguments["n"]));
        Assert.Empty(journal.For("push"));
    }

    [Fact]
    public void Record_MasksSecrets_AndLeavesTheCallersArgumentsAlone()
    {
        var journal = new DeviceJournal();
        var args = new DeviceArgs().Add("receipt", "RAW-RECEIPT").Add("sku", "gems_100");

        DeviceJournalEntry entry = journal.RecordCall(Store, "deliver", args);
        // Added after the recording and absent from the entry's text below, so changing the
        // arguments later does not alter what was recorded.
        args.Add("late", 1);

        Assert.Equal("deliver(receipt='***', sku='gems_100')", entry.Text);
        // The mask applies to the entry alone, and the caller can go on using the real receipt.
        // The sku is not a secret and stays readable in the entry.
        Assert.Equal("RAW-RECEIPT", args["receipt"]);
    }

    [Fact]
    public void Memory_KeepsTheLastEntriesUpToItsCapacity_WhileSinksSeeAll()
    {
        var journal = new DeviceJournal(capacity: 3);
        var seen = new List<long>();
        journal.AddSink(new ActionSink(e => seen.Add(e.Sequence)));

        for (int i = 0; i < 5; i++)
        {
            journal.RecordCall(Ads, "load");
        }

        // With room for 3, the five records push out 1 and 2. The remaining entries keep their
        // numbers, so a first number above 1 shows that older ones were dropped.
        Assert.Equal(new long[] { 3, 4, 5 }, journal.Entries.Select(e => e.Sequence));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, seen);
    }

    [Fact]
    public void FailingSink_IsReportedOnce_AndRecordingGoesOn()
    {
        var capture = new CaptureLogSink();
        var journal = new DeviceJournal(new Log(CultureProvider.EnUs, capture));
        var broken = new BrokenSink();
        journal.AddSink(broken);

        journal.RecordCall(Ads, "load");
        journal.RecordCall(Ads, "show");

        Assert.Equal(2, journal.Entries.Count);
        // The sink is tried again for the second record, but only its first failure gives a
        // warning, so a sink that keeps failing cannot flood the log.
        Assert.Equal(2, broken.Calls);
        Assert.Single(capture.Lines(LogLevel.Warning));
        capture.ExpectLines(LogLevel.Warning, "#Devices# Journal sink BrokenSink failed: IOException: disk full");
    }

    [Fact]
    public void RecordsFromManyThreads_GetDistinctNumbersInJournalOrder()
    {
        var journal = new DeviceJournal();

        Parallel.For(0, 400, i => journal.RecordCall(i % 2 == 0 ? Ads : Store, "call", new DeviceArgs().Add("i", i)));

        IReadOnlyList<DeviceJournalEntry> entries = journal.Entries;
        Assert.Equal(400, entries.Count);
        // An entry has to get its number and its place in the list in one step. Otherwise two
        // threads could store their entries in the opposite order to their numbers, and this check
        // would fail.
        Assert.Equal(Enumerable.Range(1, 400).Select(i => (long)i), entries.Select(e => e.Sequence));
        // Each record carries its own i, so 400 distinct values mean that none was lost or stored
        // twice.
        Assert.Equal(400, entries.Select(e => e.Arguments["i"]).Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ads")]
    [InlineData("../x")]
    [InlineData("a b")]
    public void ServiceName_OutsidePlainLowerCaseWords_IsRefused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => new DeviceService(name));
        // The second name passed to the constructor is held to the same rule, even when the first
        // is valid.
        Assert.ThrowsAny<ArgumentException>(() => new DeviceService("ads", name));
    }

    [Fact]
    public void Describe_WritesEachKindOfValueDistinctly()
    {
        var args = new DeviceArgs()
            .Add("text", "it's")
            .Add("none", null)
            .Add("flag", true)
            .Add("int", 1)
            .Add("long", 2L)
            .Add("float", 2.5f)
            .Add("double", 0.1)
            .Add("decimal", 4.99m)
            .Add("map", new DeviceArgs().Add("a", "1"))
            .Add("list", new[] { "A", "B" });

        // Suffixes tell the number types apart: 2.5f is a float, 0.1d a double and 4.99m a
        // decimal, while int and long are both bare digits. A quote inside a text is escaped with
        // a backslash, a nested map stands in braces and a list in brackets.
        Assert.Equal(
            "text='it\\'s', none=null, flag=true, int=1, long=2, float=2.5f, double=0.1d, decimal=4.99m, map={a='1'}, list=['A', 'B']",
            args.Describe());
    }

    [Fact]
    public void Add_RefusesAValueTheJournalCannotWrite()
    {
        // The refusal comes from Add itself, so an unsupported type fails at the caller and not
        // later when the entry is written.
        Assert.Throws<ArgumentException>(() => new DeviceArgs().Add("when", DateTime.UnixEpoch));
    }

    private sealed class ActionSink : IDeviceJournalSink
    {
        private readonly Action<DeviceJournalEntry> _write;

        public ActionSink(Action<DeviceJournalEntry> write) => _write = write;

        public void Write(DeviceJournalEntry entry) => _write(entry);
    }
}
