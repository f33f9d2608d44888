using System;
using System.IO;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Devices;

public sealed class StandInOptionsTests : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// A record, so that the tests compare whole options by value.
    /// </summary>
    public sealed record StoreScript
    {
        public string Outcome { get; init; } = "Success";
        public int Frames { get; init; } = 1;
    }

    public void Dispose() => _data.Dispose();

    [Fact]
    public void MissingFile_GivesTheFallback()
    {
        var options = StandInOptions.Load(_data.Path);

        Assert.Equal(new StoreScript(), options.Get("store", new StoreScript()));
    }

    [Fact]
    public void SavedOptions_ReadBackForTheirService()
    {
        var options = StandInOptions.Load(_data.Path);
        options.Set("store", new StoreScript { Outcome = "Fail", Frames = 3 });
        options.Save();

        // Loaded anew from disk, so the values must have gone through the file and not just stayed
        // in memory.
        var again = StandInOptions.Load(_data.Path);

        Assert.Equal(new StoreScript { Outcome = "Fail", Frames = 3 }, again.Get("store", new StoreScript()));
        Assert.Equal(new StoreScript(), again.Get("ads", new StoreScript()));
    }

    [Fact]
    public void HandEditedFile_IsReadWithCommentsAndAnyCase()
    {
        // Has a comment, trailing commas and lower-case names, as a person might type them. Frames
        // is not given and stays 1.
        File.WriteAllText(_data.File(StandInOptions.FileName), "{ // edited\n \"store\": { \"outcome\": \"Hang\", },\n}");

        Assert.Equal(new StoreScript { Outcome = "Hang" }, StandInOptions.Load(_data.Path).Get("store", new StoreScript()));
    }

    [Fact]
    public void UnreadableFile_IsLoggedKeptAsideAndReadAsEmpty()
    {
        File.WriteAllText(_data.File(StandInOptions.FileName), "{ not json");
        var capture = new CaptureLogSink();

        var options = StandInOptions.Load(_data.Path, new Log(CultureProvider.EnUs, capture));

        Assert.Equal(new StoreScript(), options.Get("store", new StoreScript()));
        // The broken text is kept under a ".bad" name, so hand-made edits are not lost when the
        // options are saved later.
        Assert.Equal("{ not json", File.ReadAllText(_data.File(StandInOptions.FileName + ".bad")));
        Assert.Single(capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void OptionsOfTheWrongShape_AreIgnoredWithAWarning()
    {
        // This is valid JSON, but "many" cannot become an int. The options for the service fall
        // back as a whole, with a single warning over Load and Get together.
        File.WriteAllText(_data.File(StandInOptions.FileName), "{ \"store\": { \"frames\": \"many\" } }");
        var capture = new CaptureLogSink();

        var options = StandInOptions.Load(_data.Path, new Log(CultureProvider.EnUs, capture));

        Assert.Equal(new StoreScript(), options.Get("store", new StoreScript()));
        Assert.Single(capture.Lines(LogLevel.Warning));
    }

    public sealed record Timing
    {
        public float Seconds { get; init; } = 20f;
        public StoreScript Store { get; init; } = new();
    }

    /// <summary>
    /// Wraps the services in the section a base file must have. The "base-" prefix keeps it apart
    /// from the data folder's own file, which Load would otherwise pick up in the same folder.
    /// </summary>
    private string Base(string services)
    {
        var path = _data.File("base-" + StandInOptions.FileName);
        File.WriteAllText(path, "{ \"" + StandInOptions.BaseSection + "\": " + services + " }");
        return path;
    }

    /// <summary>
    /// The third row shows that merging goes into nested objects: the own file sets just Frames to
    /// 4, so Outcome stays "Hang" and Seconds stays 5 from the base. Where neither file gives
    /// Frames, the record's default of 1 remains, and a section for another service changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 5f, "Hang", 1)]
    [InlineData("{ \"timing\": { \"Seconds\": 2 } }", 2f, "Hang", 1)]
    [InlineData("{ \"timing\": { \"Store\": { \"Frames\": 4 } } }", 5f, "Hang", 4)]
    [InlineData("{ \"other\": { \"Seconds\": 2 } }", 5f, "Hang", 1)]
    public void BaseFile_StandsUnderTheDataFolderFile_ValueByValue(string? own, float seconds, string outcome, int frames)
    {
        var basePath = Base("{ \"timing\": { \"Seconds\": 5, \"Store\": { \"Outcome\": \"Hang\" } } }");
        if (own is not null)
            File.WriteAllText(_data.File(StandInOptions.FileName), own);

        var timing = StandInOptions.Load(_data.Path, baseFile: basePath).Get("timing", new Timing());

        Assert.Equal(new Timing { Seconds = seconds, Store = new StoreScript { Outcome = outcome, Frames = frames } }, timing);
    }

    [Fact]
    public void Save_WritesOnlyTheDataFolderValues_NotTheBase()
    {
        var options = StandInOptions.Load(_data.Path, baseFile: Base("{ \"timing\": { \"Seconds\": 5 } }"));
        options.Set("store", new StoreScript { Frames = 2 });
        options.Save();

        // Base values copied into the saved file would from then on hide later changes to the
        // base.
        Assert.DoesNotContain("timing", File.ReadAllText(_data.File(StandInOptions.FileName)));
        // Reading once more with the base shows that its value is still in effect after the save.
        Assert.Equal(5f, StandInOptions.Load(_data.Path, baseFile: _data.File("base-" + StandInOptions.FileName)).Get("timing", new Timing()).Seconds);
    }

    /// <summary>
    /// The second row is readable JSON that lacks the base section, and is turned down just like
    /// broken text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"admediation\": { } }")]
    public void UnreadableOrSectionlessBase_IsLoggedAndNotUsed_AndStaysInPlace(string text)
    {
        var path = _data.File("base-" + StandInOptions.FileName);
        File.WriteAllText(path, text);
        var capture = new CaptureLogSink();

        var options = StandInOptions.Load(_data.Path, new Log(CultureProvider.EnUs, capture), path);

        Assert.Equal(new Timing(), options.Get("timing", new Timing()));
        Assert.Single(capture.Lines(LogLevel.Warning));
        // Unlike the data folder's own file, a faulty base is not set aside under another name.
        Assert.False(File.Exists(path + ".bad"));
    }

    [Fact]
    public void RepositoryBase_ReadsIntoTheOptionRecords_WithTheirDocumentedDefaults()
    {
        var dir = AppContext.BaseDirectory;
        // Climbs from the test's output folder towards the root until the settings file is found.
        // GetDirectoryName gives null at the root, which ends the loop and fails the next
        // assertion.
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir, "content", "settings", StandInOptions.FileName)))
            dir = System.IO.Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var capture = new CaptureLogSink();
        var options = StandInOptions.Load(_data.Path, new Log(CultureProvider.EnUs, capture),
            System.IO.Path.Combine(dir!, "content", "settings", StandInOptions.FileName));

        var ads = new Dwellara.Engine.Devices.Ads.AdMediationOptions();
        // The fallback is made to differ from the default on purpose. If the file left the value
        // out, 1 would come back and the comparison below would fail.
        var read = options.Get(Dwellara.Engine.Devices.Ads.AdMediationOptions.ServiceName, ads with { RewardedSeconds = 1 });
        Assert.Empty(read.Fills);
        // Fills is checked for emptiness above and then swapped for the default's own collection,
        // because two separately built collections need not compare equal inside a record.
        Assert.Equal(ads, read with { Fills = ads.Fills });
        // The same trick: the fallback says Required, so a default result must come from the file.
        Assert.Equal(new Dwellara.Engine.Devices.Consent.ConsentOptions(), options.Get(Dwellara.Engine.Devices.Consent.ConsentOptions.ServiceName, new Dwellara.Engine.Devices.Consent.ConsentOptions { Outcome = Dwellara.Engine.Devices.Consent.ConsentOutcome.Required }));
        var store = options.Get(Dwellara.Engine.Devices.Store.StoreOptions.ServiceName, new Dwellara.Engine.Devices.Store.StoreOptions { ServicesThrow = true });
        // The one value the base sets beyond the defaults: the store stand-in's own signing key.
        Assert.Equal(new Dwellara.Engine.Devices.Store.StoreOptions(), store with { ReceiptSigningKey = "" });
        // Signs and verifies with the key from the file, which shows that it is usable without
        // pinning a signature in the test.
        using (var signer = new Dwellara.Engine.Devices.Store.StoreReceiptSigner(store.ReceiptSigningKey))
            Assert.True(signer.Verify("x", signer.Sign("x")));
        // A record's generated ToString prints its public members, so the key has to be kept out
        // of that text deliberately.
        Assert.DoesNotContain(store.ReceiptSigningKey, store.ToString(), StringComparison.Ordinal);
        // Checked last, after all sections were read, since a section of the wrong shape would
        // also have left a warning.
        Assert.Empty(capture.Lines(LogLevel.Warning));
    }
}
