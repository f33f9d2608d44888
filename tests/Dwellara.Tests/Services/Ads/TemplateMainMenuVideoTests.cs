/*
 * Drives the template's MainMenu against a video-ad system whose only provider is a recording
 * double. The constructor builds and initialises that system; each test then hands the menu a
 * container through containerSource, initialises it and presses the video button. The provider's
 * recorded calls show whether a request arrived. Assertions filter on the "Show" prefix because
 * initialising the system already leaves lines in Calls.
 */
using System;
using System.Linq;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Services.Ads;
using Dwellara.Template.Examples;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

/// <summary>The template's main menu asks the scene's video-ad system for its rewarded video.</summary>
public sealed class TemplateMainMenuVideoTests : IDisposable
{
    private readonly AdsFixture _ads;

    public TemplateMainMenuVideoTests()
    {
        _ads = new AdsFixture(order: Array.Empty<string>(), providers: go =>
        {
            var provider = go.AddComponent<TestVideoAdProvider>();
            provider.SetId(EProvider.AppLovinMax);
            return new VideoAdProvider?[] { provider };
        });
        _ads.System.Initialize();
    }

    public void Dispose() => _ads.Dispose();

    private TestVideoAdProvider Provider => (TestVideoAdProvider)_ads.System.adProviders[0]!;

    [Fact]
    public void TheVideoButton_AsksForARewardedVideoForTheMainMenu_FromTheSystemFoundOnTheFirstInitialisation()
    {
        var finds = 0;
        var menu = new GameObject("TemplateMainMenu").AddComponent<MainMenu>();
        menu.containerSource = () =>
        {
            finds++;
            return _ads.Container;
        };

        menu.Initialize();
        // The repeated call must reuse the system found by the first one, so the container source
        // is read once and finds stays at 1.
        menu.Initialize();
        menu.OnVideoAdsButtonClick();

        Assert.Equal(1, finds);
        Assert.Same(_ads.System, menu.videoAdSystem);
        Assert.Equal(new[] { "ShowVideo MAIN_MENU" }, Provider.Calls.Where(c => c.StartsWith("Show", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAVideoAdSystemInTheScene_TheVideoButtonAsksNothing()
    {
        var menu = new GameObject("TemplateMainMenu").AddComponent<MainMenu>();
        // A context built without installers registers no video-ad system, so the menu's field
        // stays null and the button press must pass quietly.
        var empty = new ProjectContext(Array.Empty<IInstaller>(), _ads.Log);
        empty.Build();
        menu.containerSource = () => ((ISceneContext)empty).Container;

        menu.Initialize();
        menu.OnVideoAdsButtonClick();

        Assert.Null(menu.videoAdSystem);
        Assert.DoesNotContain(Provider.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }
}
