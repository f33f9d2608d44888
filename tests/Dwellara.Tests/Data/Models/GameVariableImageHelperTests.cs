/*
 * Checks the image helper's two routines with a fake source and a fake codec, while the local
 * copies are real files in a temporary folder. Answer prepares the reply for a bucket address, Run
 * steps a routine and counts down the open requests, and the tests then compare addresses asked
 * for, files written and lines logged. Download uses a local copy when it can be decoded and
 * fetches otherwise, while DownloadImage fetches even when a copy exists.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Dwellara.Data.Models;
using Dwellara.Engine.Application;
using Dwellara.Engine.Logging;
using Dwellara.Server;
using TempFolder = Dwellara.Tests.Data.Save.TempFolder;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Data.Models;

public sealed class GameVariableImageHelperTests : IDisposable
{
    /// <summary>
    /// Ends in a slash because Answer appends the variable's value to it directly. The result has
    /// to equal the address the helper asks for, or the fake source replies with its 404.
    /// </summary>
    private const string Bucket = "http://127.0.0.1:5180/bucket/";

    private readonly TempFolder _data = new();
    private readonly CapturingLog _log = new();
    private readonly FakeImageSource _source = new();
    private readonly GameVariableImageHelper _helper = new();

    public GameVariableImageHelperTests()
    {
        var settings = new CoreServerSettings(new ServerLinkSettings
        {
            Servers = new Dictionary<string, string> { ["local"] = "http://127.0.0.1:5180/" },
            BucketUrl = Bucket,
        }, _log);
        var application = new ApplicationFacade(new ApplicationOptions { PersistentDataPath = _data.Path },
            new InMemoryPreferences(), new FixedCultureProvider(), new RecordingUrlOpener(), new MemoryClipboard(), _log);
        _helper.Construct(settings, application, _source, new FakeCodec(), _log);
    }

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A record compares by value, so a picture decoded from a file equals a new one with the same
    /// content.
    /// </summary>
    private sealed record Picture(string Content) : IVariableImage
    {
        public int Width => Content.Length;
        public int Height => 1;
    }

    /// <summary>Bytes "IMG:x" decode to the picture x; PNG encoding writes "IMG:x" back.</summary>
    private sealed class FakeCodec : IVariableImageCodec
    {
        public IVariableImage? Decode(byte[] bytes)
        {
            var text = Encoding.UTF8.GetString(bytes);
            // The range drops the four-character mark, so "IMG:sunrise" becomes the picture
            // sunrise. Bytes without the mark give null, which the helper must treat as no
            // picture.
            return text.StartsWith("IMG:", StringComparison.Ordinal) ? new Picture(text[4..]) : null;
        }

        public byte[] EncodePng(IVariableImage image) => Encoding.UTF8.GetBytes("IMG:" + ((Picture)image).Content);
    }

    private sealed class FakeRequest : IVariableImageRequest
    {
        /// <summary>
        /// Starts above zero so that a new request is not done at once and the routine really has
        /// to wait. Run takes one off per frame: 2, 1, 0, and then isDone holds.
        /// </summary>
        public int FramesLeft { get; set; } = 2;
        public bool isDone => FramesLeft <= 0;
        public bool succeeded { get; init; } = true;
        public string? error { get; init; }
        public byte[]? bytes { get; init; }
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    private sealed class FakeImageSource : IVariableImageSource
    {
        /// <summary>
        /// Holds functions and not requests, so that each fetch gets a request with its own
        /// countdown and its own Disposed mark.
        /// </summary>
        public Dictionary<string, Func<FakeRequest>> Answers { get; } = new();
        public List<string> Urls { get; } = new();
        public List<FakeRequest> Made { get; } = new();

        public IVariableImageRequest Get(string url)
        {
            Urls.Add(url);
            // An address without a prepared answer fails as a missing file would, with an error
            // text and no bytes, and does not throw.
            var request = Answers.TryGetValue(url, out var answer)
                ? answer()
                : new FakeRequest { succeeded = false, error = "HTTP/1.1 404 Not Found" };
            Made.Add(request);
            return request;
        }
    }

    /// <summary>
    /// Setting an answer for the same value again replaces the earlier one, which is how a test
    /// changes the picture in the bucket.
    /// </summary>
    private void Answer(string value, string picture) =>
        _source.Answers[Bucket + value] = () => new FakeRequest { bytes = Encoding.UTF8.GetBytes("IMG:" + picture) };

    /// <summary>Steps the routine once a frame, as the engine would, and counts the frames it waited.</summary>
    private int Run(IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext())
        {
            frames++;
            // Also counts down requests that are already done. They go below zero, which isDone
            // still takes as done.
            foreach (var request in _source.Made)
                request.FramesLeft--;
            Assert.True(frames < 100, "the routine never ended");
        }

        // The count tells the two paths apart: 0 means the routine finished without waiting, as it
        // does with a usable local copy.
        return frames;
    }

    private static GameVariableModel Image(string value) => new() { Name = "SPLASH", Type = "image", Value = value };

    private string CopyPath(string name) => Path.Combine(_data.Path, GameVariableImageHelper.CacheFolderName, name);

    [Fact]
    public void Download_WithoutALocalCopy_FetchesFromTheBucket_StoresTheCopy_AndSetsTheImage()
    {
        Answer("img/splash.png", "sunrise");
        var variable = Image("img/splash.png");

        var frames = Run(_helper.Download(variable));

        Assert.Equal(new[] { Bucket + "img/splash.png" }, _source.Urls);
        Assert.True(frames >= 2);
        Assert.Equal(new Picture("sunrise"), variable.GetAsSprite(null, _log));
        Assert.Equal("IMG:sunrise", File.ReadAllText(CopyPath("splash.png")));
        // The helper owns the request it gets from the source and must dispose of it after a
        // success as well as after a failure.
        Assert.True(Assert.Single(_source.Made).Disposed);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The copy is named after the last part of the value, so a/banner.png and b/banner.png both
    /// map to banner.png. The second variable gets the first one's picture, and no answer is
    /// prepared for it, so a fetch would fail.
    /// </summary>
    [Fact]
    public void Download_TwoVariablesEndingInOneFileName_ShareTheLocalCopy()
    {
        Answer("a/banner.png", "first");
        Run(_helper.Download(Image("a/banner.png")));
        var second = Image("b/banner.png");

        Assert.Equal(0, Run(_helper.Download(second)));

        Assert.Single(_source.Urls);
        Assert.Equal(new Picture("first"), second.GetAsSprite(null, _log));
    }

    [Fact]
    public void DownloadImage_FailedRequest_LogsTheErrorAndLeavesTheDefault()
    {
        var variable = Image("img/missing.png");
        var fallback = new Picture("default");

        Run(_helper.DownloadImage(variable));

        Assert.Equal((LogLevel.Error, "Unable to download image HTTP/1.1 404 Not Found"), Assert.Single(_log.Lines));
        Assert.True(Assert.Single(_source.Made).Disposed);
        Assert.False(File.Exists(CopyPath("missing.png")));
        _log.Lines.Clear();
        Assert.Same(fallback, variable.GetAsSprite(fallback, _log));
    }

    /// <summary>
    /// The request itself succeeds here, so the refusal has to come from the codec returning null,
    /// before anything is written.
    /// </summary>
    [Fact]
    public void DownloadImage_ReplyThatIsNoPicture_StoresNothing()
    {
        _source.Answers[Bucket + "img/page.png"] = () => new FakeRequest { bytes = Encoding.UTF8.GetBytes("<html>") };
        var variable = Image("img/page.png");

        Run(_helper.DownloadImage(variable));

        Assert.Equal("Unable to download image img/page.png: the reply is not a PNG or JPEG picture", Assert.Single(_log.Lines).Text);
        Assert.False(File.Exists(CopyPath("page.png")));
    }

    /// <summary>
    /// The data folder already has a file with the name the value ends in. Copies go into a folder
    /// of their own below it, so the queue text must survive and the picture must land beside it,
    /// not over it.
    /// </summary>
    [Fact]
    public void Download_ServerPathEndingInAnotherFilesName_LandsOnlyInTheImageFolder()
    {
        File.WriteAllText(Path.Combine(_data.Path, "notifications.bin"), "queue");
        Answer("a/notifications.bin", "evil");

        Run(_helper.Download(Image("a/notifications.bin")));

        Assert.Equal("queue", File.ReadAllText(Path.Combine(_data.Path, "notifications.bin")));
        Assert.Equal("IMG:evil", File.ReadAllText(CopyPath("notifications.bin")));
    }

    /// <summary>
    /// The part after the last separator must be a usable file name. Here it is a dot name, empty,
    /// or contains a colon, and a backslash counts as a separator too.
    /// </summary>
    [Theory]
    [InlineData("a/..")]
    [InlineData("a/.")]
    [InlineData("img/")]
    [InlineData("")]
    [InlineData("a\\..")]
    [InlineData("a/b:c")]
    public void Download_ValueThatNamesNoPlainFile_IsRefused_WritingNothing(string value)
    {
        var variable = Image(value);

        Run(_helper.Download(variable));
        Run(_helper.DownloadImage(variable));

        // The name is checked before the fetch, so no address is asked for and no file appears.
        Assert.Empty(_source.Urls);
        Assert.Empty(_data.Files());
        Assert.All(_log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        // Two routines ran and each logs one error.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Null(variable.GetAsSprite(null, new CapturingLog()));
    }

    [Fact]
    public void Download_DamagedLocalCopy_IsFetchedAgain()
    {
        // No download has run yet, so the copy folder must be made by hand.
        Directory.CreateDirectory(Path.GetDirectoryName(CopyPath("splash.png"))!);
        File.WriteAllText(CopyPath("splash.png"), "garbage");
        Answer("img/splash.png", "sunrise");
        var variable = Image("img/splash.png");

        Run(_helper.Download(variable));

        Assert.Equal(new Picture("sunrise"), variable.GetAsSprite(null, _log));
        Assert.Equal("IMG:sunrise", File.ReadAllText(CopyPath("splash.png")));
        // The one line is about the damaged copy. The fetch that follows succeeds and adds
        // nothing.
        Assert.StartsWith("The image copy ", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public void DownloadImage_WithALocalCopy_FetchesAndOverwritesIt()
    {
        Answer("img/splash.png", "old");
        Run(_helper.Download(Image("img/splash.png")));
        Answer("img/splash.png", "new");
        var variable = Image("img/splash.png");

        // Download would stop at the stored copy here, so this shows that DownloadImage goes to
        // the bucket regardless.
        Run(_helper.DownloadImage(variable));

        Assert.Equal(2, _source.Urls.Count);
        Assert.Equal("IMG:new", File.ReadAllText(CopyPath("splash.png")));
        // Lists the files of the whole data folder, so a leftover working file from the overwrite
        // would fail the test.
        Assert.Equal(new[] { "splash.png" }, _data.Files().Select(Path.GetFileName));
    }
}
