/*
 * Boots the desktop composition headless in a temporary data folder and checks how the splash
 * reacts to login errors. Each case steps the composition once so the splash exists, publishes a
 * LoginErrorEvent on the global bus, steps again and only then reads the popups. Expected message
 * texts come from the composition's own localization, so the comparison follows the en-US culture
 * set in the options.
 */
using System;
using System.IO;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Screens.Boot;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.Desktop.Tests.Screens;

/// <summary>The real boot, headless: a login error on the global bus raises the splash's popups with the game's own texts.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class SplashLoginErrorCompositionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-splash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Theory]
    // error code, error popup, new-version popup, message key (none: no message)
    [InlineData(ErrorCodes.None, false, false, null)]
    [InlineData(ErrorCodes.ClientVersionRequireUpdate, false, true, null)]
    [InlineData(ErrorCodes.ProxyError, true, false, LoginErrorPopup.ProxyKey)]
    [InlineData(ErrorCodes.ConnectionError, true, false, LoginErrorPopup.MessageKey)]
    [InlineData(ErrorCodes.UserBanned, true, false, LoginErrorPopup.MessageKey)]
    public void ALoginErrorOnTheBus_RaisesTheSplashsPopup(int code, bool error, bool newVersion, string? messageKey)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, new StringWriter());
        composition.Start();
        composition.Step();
        var splash = EngineObject.FindObjectOfType<SplashScreen>();
        Assert.NotNull(splash);
        // Both popups must start hidden, or the checks after the event could pass on a popup that
        // was already up.
        Assert.False(splash!._errorPopup!.IsShown || splash._newVersionPopup!.IsShown, "no popup before an error");

        composition.Contexts.Container.Resolve<IMessageBusGlobalSubscriber>().Notify(new LoginErrorEvent(0, code));
        composition.Step();

        Assert.Equal(error, splash._errorPopup.IsShown);
        Assert.Equal(newVersion, splash._newVersionPopup!.IsShown);
        // The two cases without a key expect the error popup to stay hidden, so there is no text
        // to compare.
        if (messageKey is null)
            return;
        var texts = composition.Localization;
        Assert.Equal(texts.Get(messageKey, LoginErrorPopup.Sheet), splash._errorPopup._errorMessageLabel!.text);
        Assert.Equal("Error code: " + code, splash._errorPopup._errorCodeLabel!.text);
        // If the lookup gave back the bare key, the equality above would still hold; this makes
        // sure a real text was found.
        Assert.NotEqual(messageKey, splash._errorPopup._errorMessageLabel.text);
    }
}
