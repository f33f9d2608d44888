/*
 * Runs image variables end to end: a game server started inside the test serves files from one
 * temporary folder, and the helper downloads, decodes and caches them in another. A test puts
 * bytes in the bucket with Publish, drives the Download routine to its end with Run, then looks at
 * the variable, the local copy and the log. The server has to start before the helper is set up,
 * because the helper's settings take their addresses from the running host.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Dwellara.Data.Models;
using Dwellara.Engine.Application;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Web;
using Dwellara.GameServer;
using Dwellara.Server;
using Dwellara.Tests.Server;
using Dwellara.Tests.Kernel.TestDoubles;
using StbImageWriteSharp;
using Xunit;
using TempFolder = Dwellara.Tests.Data.Save.TempFolder;

namespace Dwellara.Tests.Data.Models;

/// <summary>Image variables against the local game server's bucket, with the real picture codec and web transport.</summary>
public sealed class GameVariableImageBucketTests : IDisposable
{
    private readonly TempFolder _client = new();
    private readonly TempFolder _server = new();
    private readonly CapturingLog _log = new();
    private readonly HeadlessHost _host;
    private readonly GameServerHost _bucket;
    private readonly GameVariableImageHelper _helper = new();

    public GameVariableImageBucketTests()
    {
        var content = Path.GetDirectoryName(RepositoryFiles.SettingsDirectory())!;
        // The data path points at the temporary folder, which lets Publish add bucket files by
        // writing them to disk while the server runs.
        _bucket = GameServerHost.Start(new GameServerOptions
        {
            ContentPath = content,
            Settings = new Dictionary<string, string?> { ["Server:DataPath"] = _server.Path, ["Server:InMemoryDatabase"] = "true" },
        });
        _host = new HeadlessHost(_log);
        var settings = new CoreServerSettings(new ServerLinkSettings
        {
            Servers = new Dictionary<string, string> { ["local"] = _bucket.BaseAddress.ToString() },
            BucketUrl = _bucket.BucketAddress.ToString(),
        }, _log);
        var application = new ApplicationFacade(new ApplicationOptions { PersistentDataPath = _client.Path },
            new InMemoryPreferences(), new FixedCultureProvider(), new RecordingUrlOpener(), new MemoryClipboard(), _log);
        // The transport is tied to the host's main thread, which is why Run steps the host while a
        // download is pending.
        _helper.Construct(settings, application, new WebVariableImageSource(new HttpClientWebTransport(_host.Engine.MainThread)),
            new PictureVariableImageCodec(new ManagedPictureCodec()), _log);
    }

    public void Dispose()
    {
        // The host and the server are stopped before the folders are removed, since either could
        // still hold a file open in them.
        _host.Dispose();
        _bucket.Dispose();
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>A 4x2 picture, top row green and bottom row red, as PNG or JPEG.</summary>
    private static byte[] Picture(bool jpeg)
    {
        var rgba = new byte[4 * 2 * 4];
        // Counts pixels row by row, so the first four are the top row. Pixel 5, for example,
        // starts at byte 20 and gets red 255 and green 0. Blue is left at zero in both rows.
        for (var i = 0; i < 8; i++)
        {
            var top = i < 4;
            rgba[i * 4] = (byte)(top ? 0 : 255);
            rgba[i * 4 + 1] = (byte)(top ? 255 : 0);
            rgba[i * 4 + 3] = 255;
        }
        using var stream = new MemoryStream();
        if (jpeg)
            new ImageWriter().WriteJpg(rgba, 4, 2, ColorComponents.RedGreenBlueAlpha, stream, 100);
        else
            new ImageWriter().WritePng(rgba, 4, 2, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// The value is also the path below the bucket folder, so a variable with the same value finds
    /// the file. Its subfolders are made here as needed.
    /// </summary>
    private void Publish(string value, byte[] bytes)
    {
        var path = Path.Combine(_server.Path, "bucket", value);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private string CopyPath(string name) => Path.Combine(_client.Path, GameVariableImageHelper.CacheFolderName, name);

    /// <summary>Runs the routine a step a frame, as the engine does, until it ends.</summary>
    private void Run(IEnumerator routine)
    {
        // Uses clock time and not a frame count, because the reply comes over a real connection
        // and may take any number of frames. The limit is checked between steps, so it cannot cut
        // short a step that blocks.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (routine.MoveNext())
        {
            Assert.True(DateTime.UtcNow < deadline, "The download never ended.");
            Thread.Sleep(1);
            _host.Step();
        }
    }

    private static GameVariableModel Image(string value) => new() { Name = "SPLASH", Type = "image", Value = value };

    /// <summary>
    /// The file is named .bin, so the format has to be recognised from the bytes. JPEG is lossy,
    /// which is why the colours are compared with a threshold of 200 and not with 255.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnImageFromTheBucket_IsDecoded_CachedAsPng_AndShownAsASpriteOverTheWholePicture(bool jpeg)
    {
        Publish("img/splash.bin", Picture(jpeg));
        var variable = Image("img/splash.bin");

        Run(_helper.Download(variable));

        var picture = Assert.IsType<VariableImage>(variable.GetAsSprite(null, _log));
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        Assert.Equal(new Rect(0, 0, 4, 2), picture.sprite.rect);
        // The pivot is in pixels: half of 4 by 2 is (2, 1), the centre of the picture.
        Assert.Equal(new System.Numerics.Vector2(2f, 1f), picture.sprite.pivot);
        // The file's top row is the texture's top row.
        Assert.True(picture.texture.GetPixel32(0, 1).g > 200 && picture.texture.GetPixel32(0, 0).r > 200);
        Assert.True(ManagedPictureCodec.IsPngOrJpeg(File.ReadAllBytes(CopyPath("splash.bin"))));
        Assert.Empty(_log.Lines);

        // The next start uses the copy: nothing is fetched, even with the bucket's file gone.
        File.Delete(Path.Combine(_server.Path, "bucket", "img", "splash.bin"));
        // A new variable is needed because the first one already holds its picture and would prove
        // nothing about the copy on disk.
        var later = Image("img/splash.bin");
        Run(_helper.Download(later));
        Assert.IsType<VariableImage>(later.GetAsSprite(null, _log));
    }

    [Fact]
    public void ACorruptLocalCopy_IsRefused_AndFetchedAgainFromTheBucket()
    {
        Publish("img/banner.png", Picture(jpeg: false));
        Directory.CreateDirectory(Path.GetDirectoryName(CopyPath("banner.png"))!);
        // A PNG has an 8-byte signature and a 25-byte header chunk, 33 bytes in all. Cutting at 30
        // leaves a file that starts like a PNG but ends inside its header, so a check of the first
        // bytes alone would accept it.
        File.WriteAllBytes(CopyPath("banner.png"), Picture(jpeg: false)[..30]);
        var variable = Image("img/banner.png");

        Run(_helper.Download(variable));

        Assert.IsType<VariableImage>(variable.GetAsSprite(null, _log));
        // Decoding the file again shows that the cut copy was replaced on disk, and not just
        // passed over for this run.
        Assert.NotNull(new ManagedPictureCodec().Decode(File.ReadAllBytes(CopyPath("banner.png"))));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not a PNG or JPEG picture; downloading it again"));
    }

    /// <summary>
    /// A null text stands for a cut picture, because an attribute can take constants but not bytes
    /// made at run time.
    /// </summary>
    [Theory]
    [InlineData("img/page.png", "<html><body>Maintenance</body></html>")]
    [InlineData("img/cut.png", null)]
    public void AReplyThatIsNoWholePicture_IsRefused_NothingIsCached_AndTheDefaultStays(string value, string? text)
    {
        // Forty bytes hold the full 33-byte start of a PNG and 7 bytes of the next chunk, so the
        // size can be read but there are no pixels.
        Publish(value, text is null ? Picture(jpeg: false)[..40] : System.Text.Encoding.UTF8.GetBytes(text));
        var variable = Image(value);
        var fallback = new VariableImage(new Texture2D(1, 1));

        Run(_helper.Download(variable));

        Assert.Contains(_log.Lines, l => l.Text.Contains("the reply is not a PNG or JPEG picture"));
        Assert.False(File.Exists(CopyPath(Path.GetFileName(value))));
        // Compares by reference, so an equal-looking 1x1 picture made elsewhere would not pass.
        Assert.Same(fallback, variable.GetAsSprite(fallback, _log));
    }

    /// <summary>
    /// Nothing is published here, so the real server answers 404, and the status must appear in the
    /// error line.
    /// </summary>
    [Fact]
    public void AMissingBucketFile_IsAnErrorStatus_AndLeavesTheDefault()
    {
        var variable = Image("img/none.png");

        Run(_helper.Download(variable));

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Unable to download image HTTP 404", StringComparison.Ordinal));
        // Reading a variable that has no picture logs a line of its own, so that line goes to a
        // separate log.
        Assert.Null(variable.GetAsSprite(null, new CapturingLog()));
    }
}
