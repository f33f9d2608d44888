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

        var again = StandInOptions.Load(_data.Path);

        Assert.Equal(new StoreScript { Outcome = "Fail", Frames = 3 }, again.Get("store", new StoreScript()));
        Assert.Equal(new StoreScript(), again.Get("ads", new StoreScript()));
    }

    [Fact]
    public void HandEditedFile_IsReadWithCommentsAndAnyCase()
    {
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
        Assert.Equal("{ not json", File.ReadAllText(_data.File(StandInOptions.FileName + ".bad")));
        Assert.Single(capture.Lines(LogLevel.Warning));
    }

    [Fact]
    public void OptionsOfTheWrongShape_AreIgnoredWithAWarning()
    {
        File.WriteAllText(_data.File(StandInOptions.FileName), "{ \"store\": { \"frames\": \"many\" } }");
        var capture = new CaptureLogSink();

        var options = StandInOptions.Load(_data.Path, new Log(CultureProvider.EnUs, capture));

        Assert.Equal(new StoreScript(), options.Get("store", new StoreScript()));
        Assert.Single(capture.Lines(LogLevel.Warning));
    }
}
