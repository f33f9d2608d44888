/*
 * Checks the journal sink that writes device traffic as JSON lines, one file per service, in real
 * files under a temporary folder. A test adds the sink to a DeviceJournal, records calls or
 * callbacks through the journal, and reads the file back at once, so the sink must have written
 * the line by the time the record call returns. xUnit builds a new instance of the class for each
 * test, which gives each its own folder, and Dispose hands the folder back afterwards.
 */
using System;
using System.IO;
using System.Text.Json;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class JsonlJournalSinkTests : IDisposable
{
    private readonly TempFolder _data = new();

    private sealed class FixedClock : IWallClock
    {
        /// <summary>
        /// The fixed instant is of kind Utc, which is why the expected lines end their time in Z
        /// with seven fractional digits.
        /// </summary>
        public DateTime UtcNow => new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        public DateTime Now => UtcNow;
        public DateTime Today => UtcNow.Date;
        public TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    public void Dispose() => _data.Dispose();

    [Fact]
    public void EachService_AppendsJsonLinesToItsOwnFileUnderItsFolder()
    {
        // Both services share one journal, so the sink has to choose the file from the service of
        // each entry.
        var journal = new DeviceJournal();
        journal.AddSink(new JsonlJournalSink(_data.Path, new FixedClock()));
        var gameAnalytics = new DeviceService("gameanalytics", "analytics");
        var store = new DeviceService("store");

        journal.RecordCall(gameAnalytics, "design", new DeviceArgs().Add("eventName", "A:B"));
        journal.RecordCall(store, "purchase", new DeviceArgs().Add("sku", "gems"));
        journal.RecordCallback(gameAnalytics, "initialized");

        string[] analytics = File.ReadAllLines(Path.Combine(_data.Path, "analytics", "gameanalytics.jsonl"));
        // The sequence number counts over the whole journal and not per file: the store purchase
        // took 2, so this file holds 1 and 3. The callback was recorded without arguments and
        // still gets an empty args object.
        Assert.Equal(new[]
        {
            "{\"seq\":1,\"time\":\"2025-01-02T03:04:05.0000000Z\",\"service\":\"gameanalytics\",\"kind\":\"call\",\"operation\":\"design\",\"args\":{\"eventName\":\"A:B\"}}",
            "{\"seq\":3,\"time\":\"2025-01-02T03:04:05.0000000Z\",\"service\":\"gameanalytics\",\"kind\":\"callback\",\"operation\":\"initialized\",\"args\":{}}",
        }, analytics);
        // The store service was made without a folder name, and its file lands under "devices".
        Assert.Single(File.ReadAllLines(Path.Combine(_data.Path, "devices", "store.jsonl")));
    }

    [Fact]
    public void Line_KeepsValueTypes_MasksSecrets_AndWritesNonFiniteNumbersAsText()
    {
        var journal = new DeviceJournal();
        // No clock is given here, and the line then has no time property at all, as asserted
        // below.
        var sink = new JsonlJournalSink(_data.Path);
        journal.AddSink(sink);
        var service = new DeviceService("gameanalytics", "analytics");

        journal.RecordCall(service, "business", new DeviceArgs()
            .Add("amount", 499)
            .Add("price", 4.99f)
            .Add("ratio", double.NaN)
            .Add("test", false)
            .Add("receipt", "RAW")
            .Add("tags", new[] { "CPU" })
            .Add("values", new DeviceArgs().Add("fb_num_items", 1).Add("note", "ümlaut & <tag>")));

        string line = File.ReadAllLines(sink.PathOf(service))[0];
        using JsonDocument json = JsonDocument.Parse(line);
        JsonElement args = json.RootElement.GetProperty("args");
        Assert.False(json.RootElement.TryGetProperty("time", out _));
        Assert.Equal(499, args.GetProperty("amount").GetInt32());
        // Read back as a float because a float went in; 4.99f and the double 4.99 are different
        // numbers.
        Assert.Equal(4.99f, args.GetProperty("price").GetSingle());
        // JSON has no literal for NaN, so the value has to travel as a string to keep the line
        // parseable.
        Assert.Equal("NaN", args.GetProperty("ratio").GetString());
        Assert.False(args.GetProperty("test").GetBoolean());
        Assert.Equal("***", args.GetProperty("receipt").GetString());
        Assert.Equal("CPU", args.GetProperty("tags")[0].GetString());
        Assert.Equal(1, args.GetProperty("values").GetProperty("fb_num_items").GetInt32());
        Assert.Contains("ümlaut & <tag>", line);
        Assert.DoesNotContain("RAW", line);
    }

    [Fact]
    public void ANewSinkOverTheSameFolder_AppendsToTheEarlierRunsFile()
    {
        var service = new DeviceService("attribution", "analytics");
        for (int run = 0; run < 2; run++)
        {
            // A new journal and sink for each pass, so that the file on disk is the one thing that
            // links the two runs. A sink that truncated on opening would leave one line instead of
            // two.
            var journal = new DeviceJournal();
            journal.AddSink(new JsonlJournalSink(_data.Path));
            journal.RecordCall(service, "start");
        }

        Assert.Equal(2, File.ReadAllLines(Path.Combine(_data.Path, "analytics", "attribution.jsonl")).Length);
    }
}
