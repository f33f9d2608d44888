/*
 * Drives the boot splash in a UI frame fixture and checks which popup a login error raises and
 * what the progress bar shows from frame to frame. The fixture is created before the splash and
 * kept for the whole test. The bar reads the scene load when a frame is stepped, so each new load
 * value needs a step before it is checked.
 */
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Screens.Boot;
using Dwellara.Shared.Protocol;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens;

public sealed class BootSplashTests
{
    private static DictionaryLocalization Texts() => new DictionaryLocalization()
        .Add(LoginErrorPopup.Sheet, LoginErrorPopup.MessageKey, "Could not sign in.")
        .Add(LoginErrorPopup.Sheet, LoginErrorPopup.ProxyKey, "The network blocks the server.")
        .Add(LoginErrorPopup.Sheet, LoginErrorPopup.FormatKey, "Error code: {0}");

    [Theory]
    // error code, error popup shown, new-version popup shown, message, code line
    [InlineData(ErrorCodes.None, false, false, "", "")]
    [InlineData(ErrorCodes.ClientVersionRequireUpdate, false, true, "", "")]
    [InlineData(ErrorCodes.ConnectionError, true, false, "Could not sign in.", "Error code: 4")]
    [InlineData(ErrorCodes.ProxyError, true, false, "The network blocks the server.", "Error code: 7")]
    [InlineData(ErrorCodes.UserBanned, true, false, "Could not sign in.", "Error code: 6")]
    public void ALoginError_RaisesItsPopup(int code, bool error, bool newVersion, string message, string codeLine)
    {
        using var ui = new FrameFixture();
        var splash = SplashScreen.Create();
        // Set before the error is raised, because the expected messages come from these texts;
        // code 4, for example, fills the format to "Error code: 4".
        splash._errorPopup!.Localization = Texts();

        splash.OnLoginError(code);

        Assert.Equal(error, splash._errorPopup.IsShown);
        Assert.Equal(newVersion, splash._newVersionPopup!.IsShown);
        Assert.Equal(message, splash._errorPopup._errorMessageLabel!.text);
        Assert.Equal(codeLine, splash._errorPopup._errorCodeLabel!.text);
    }

    [Fact]
    public void TheBar_FollowsTheSceneLoadUntilTheKernelSetsIt_AndShowingAgainKeepsItAndTellsTheKernel()
    {
        using var ui = new FrameFixture();
        var splash = SplashScreen.Create();
        var load = 0.25f;
        // The lambda captures the local variable, so assigning load later changes what the splash
        // reads on its next frame.
        splash.Initialize(() => "u-1", "0.1", () => load);
        ui.Step();
        Assert.Equal(0.25f, splash.Progress);
        load = 0.5f;
        ui.Step();
        Assert.Equal(0.5f, splash.Progress);

        // A value set from outside ends the following: the load drops to 0.1 and a frame passes,
        // yet the bar still reads 0.9 at the end.
        splash.Progress = 0.9f;
        load = 0.1f;
        ui.Step();
        var shown = 0;
        splash.Shown = () => shown++;
        splash.Hide(false);
        splash.Show(false);
        ui.Advance(0.5f);

        // A show after a hide tells the kernel (which waits for it on a restart) and survives the hide's fade.
        Assert.Equal(1, shown);
        Assert.True(splash.gameObject.activeSelf);
        Assert.True(splash.IsVisible);

        Assert.Equal(0.9f, splash.Progress);
        Assert.Equal("ID u-1", splash._userIdLabel!.text);
        Assert.Equal("v0.1", splash._versionLabel!.text);
    }
}
