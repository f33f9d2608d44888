/*
 * Tests SaveCoreAdapter, which picks an encoder from a type and password and assembles a
 * SaveController around the services given to its constructor. Real settings supply the salt,
 * while server, preferences, clock and log are test doubles. Events pass from the controller
 * through SaveEventListenerCore to the recording game listener, where the tests read them.
 */
using Dwellara.Engine.Preferences;
using Dwellara.Tests.Kernel.TestDoubles;
using System;
using System.IO;
using System.Linq;
using System.Text;
using Dwellara.Data.Save;
using Xunit;

namespace Dwellara.Tests.Data.Save;

public sealed class SaveCoreAdapterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingListener _gameListener = new();
    private readonly HeldRemoteService _server = new();
    private readonly MemoryPreferences _preferences = new();
    private readonly CapturingLog _log = new();
    private readonly SaveCoreAdapter _adapter;

    public SaveCoreAdapterTests()
    {
        _adapter = new SaveCoreAdapter(_server, new ManualSaveTimeReader { Now = 5_000 },
            new SaveEventListenerCore(_gameListener), SaveSettings.Load(RepositoryPaths.SettingsFolder), _preferences, _log);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void GetEncoder_Aes_UsesThePasswordAndTheConfiguredSalt()
    {
        var settings = SaveSettings.Load(RepositoryPaths.SettingsFolder);
        var document = File.ReadAllText(RepositoryPaths.Fixture("reference-save.json"), new UTF8Encoding(false));

        var encoder = _adapter.GetEncoder(eSaveEncodeType.AESEncryption, settings.Password);

        Assert.IsType<AESDataEncoder>(encoder);
        // The stored file matches only if the adapter passes on both the password and the salt
        // from the settings.
        Assert.Equal(File.ReadAllBytes(RepositoryPaths.Fixture("reference-save.bytes")), encoder.EncodeData(document));
    }

    [Theory]
    [InlineData(eSaveEncodeType.PLAIN)]
    [InlineData((eSaveEncodeType)7)]
    public void GetEncoder_AnyOtherType_IsPlain(eSaveEncodeType type)
    {
        Assert.IsType<PlainDataEncoder>(_adapter.GetEncoder(type, "ignored"));
    }

    [Fact]
    public void GetSaveController_SavesThroughTheGameListenerAndTheServer()
    {
        var path = new SaveFileLocation(_folder.Path).FilePath;
        var controller = _adapter.GetSaveController(eSaveEncodeType.AESEncryption, 180, "SomePassword123");

        // No server save time is stored yet and the clock stands at 5,000, beyond the delay of
        // 180, so this save goes out without force.
        controller.Save("{\"v\":1}", path, "Save.bytes", false);
        _server.Succeed();
        controller.LoadLocal(path);

        Assert.Equal(new[] { "OnLocalSaveSuccess", "OnRemoteSaveSuccess", "OnLocalLoadSuccess:{\"v\":1}" }, _gameListener.Events);
        Assert.Equal(5_000, _preferences.GetInt(SaveController.PLAYER_PREF_SAVE_KEY));
        // Shows that the chosen encryption reached the controller; the events alone would be the
        // same with the plain encoder.
        Assert.NotEqual(Encoding.UTF8.GetBytes("{\"v\":1}"), File.ReadAllBytes(path));
    }

    [Fact]
    public void NoLogLine_EverCarriesThePasswordOrTheSalt()
    {
        var settings = SaveSettings.Load(RepositoryPaths.SettingsFolder);
        var path = new SaveFileLocation(_folder.Path).FilePath;
        var controller = _adapter.GetSaveController(eSaveEncodeType.AESEncryption, 180, settings.Password);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Three bytes are not a whole block, so the load fails and the controller logs the file it
        // kept aside.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });

        controller.LoadLocal(path);
        controller.Save("{}", path, "Save.bytes", true);
        // The first forced save is still in flight, so this one waits and causes another log line.
        // It goes out after the failure below, which is why a success can follow.
        controller.Save("{}", path, "Save.bytes", true);
        _server.Fail("#Save# SAVE CALL ERROR CODE: 1");
        _server.Succeed();

        // Assert.All passes on an empty list, so without this check the test could succeed with
        // nothing logged.
        Assert.NotEmpty(_log.Lines);
        Assert.All(_log.Lines.Select(l => l.Text).Concat(_gameListener.Events), text =>
        {
            Assert.DoesNotContain(settings.Password, text, StringComparison.Ordinal);
            // Case is ignored because hex digits could be printed in either case.
            Assert.DoesNotContain(settings.Salt, text, StringComparison.OrdinalIgnoreCase);
        });
    }
}
