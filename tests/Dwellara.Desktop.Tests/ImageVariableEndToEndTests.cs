/*
 * Boots the headless desktop game with its embedded server over a new temp folder, waits for the
 * login, then puts a PNG in the server's bucket folder and lets the game's own loader fetch it.
 * The loader's work is spread over frames, so the test alternates between stepping the game and
 * polling a condition until the sprite is there. Bucket and client cache are both folders under
 * the same data path, which lets the test write one and look into the other directly.
 */
using System;
using System.IO;
using System.Threading;
using Dwellara.Data.Models;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Kernel.Messaging;
using Dwellara.Server.User;
using StbImageWriteSharp;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>The real run's image-variable loader against the embedded server's bucket.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class ImageVariableEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-images-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The game is disposed at the end of the test method, before this runs, so the folder is
        // no longer in use by it.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The compiler fills in the text of the condition itself, so the step helper is handed for
    /// example "() =&gt; logins == 1" as the name of what it waits for.
    /// </summary>
    private static void StepUntil(DesktopComposition game, Func<bool> done,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "") =>
        RealTime.StepUntil(what, done, () => game.Step());

    [Fact]
    public void AnImageVariable_IsFetchedFromTheBucket_Decoded_AndCachedInTheDataFolder()
    {
        using var game = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }));
        game.Start();
        var logins = 0;
        game.Contexts.Container.Resolve<IMessageBusGlobalSubscriber>().SubscribeToGlobalBus<LoginOkEvent>(_ => logins++);
        StepUntil(game, () => logins == 1);
        var bucketFile = Path.Combine(_data, "GameServer", "bucket", "art", "sign.png");
        Directory.CreateDirectory(Path.GetDirectoryName(bucketFile)!);
        // The using block closes the file before the download begins; all bytes are zero because
        // just the size is checked later.
        using (var file = File.Create(bucketFile))
            new ImageWriter().WritePng(new byte[3 * 5 * 4], 3, 5, ColorComponents.RedGreenBlueAlpha, file);
        var variable = new GameVariableModel { Name = "SIGN", Type = "image", Value = "art/sign.png" };

        var loader = game.Contexts.Container.Resolve<GameVariableImageHelper>();
        loader.StartCoroutine(loader.Download(variable));
        StepUntil(game, () => variable.GetAsSprite(null, game.Log) is not null);

        var picture = Assert.IsType<VariableImage>(variable.GetAsSprite(null, game.Log));
        // The unequal sides, 3 by 5, would show a decoder that swaps width and height.
        Assert.Equal((3, 5), (picture.Width, picture.Height));
        Assert.True(File.Exists(Path.Combine(_data, GameVariableImageHelper.CacheFolderName, "sign.png")));
    }
}
