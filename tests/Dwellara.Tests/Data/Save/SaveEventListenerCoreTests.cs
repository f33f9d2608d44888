/*
 * Checks that SaveEventListenerCore hands each save and load callback on to the game listener it
 * was built with, argument included, and refuses a null one. A RecordingListener plays the game's
 * side and keeps one text per call.
 */
using System;
using Dwellara.Data.Save;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveEventListenerCoreTests
{
    [Fact]
    public void EveryCallback_ReachesTheGameListenerWithItsArgument()
    {
        var game = new RecordingListener();
        ISaveEventListener listener = new SaveEventListenerCore(game);

        listener.OnLocalSaveSuccess();
        listener.OnLocalLoadSuccess("a");
        listener.OnLocalSaveError("b");
        listener.OnLocalLoadError("c");
        listener.OnRemoteSaveSuccess();
        listener.OnRemoteLoadSuccess("d");
        listener.OnRemoteSaveError("e");
        listener.OnRemoteLoadError("f");
        listener.OnS3LoadSuccess("g");
        listener.OnS3LoadError("h");

        // Each callback with an argument got its own letter, so a swapped method or argument shows
        // up here, as does a doubled, lost or reordered call.
        Assert.Equal(new[]
        {
            "OnLocalSaveSuccess", "OnLocalLoadSuccess:a", "OnLocalSaveError:b", "OnLocalLoadError:c", "OnRemoteSaveSuccess",
            "OnRemoteLoadSuccess:d", "OnRemoteSaveError:e", "OnRemoteLoadError:f", "OnS3LoadSuccess:g", "OnS3LoadError:h",
        }, game.Events);
    }

    [Fact]
    public void Constructor_WithoutAGameListener_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => new SaveEventListenerCore(null!));
    }
}
