/*
 * Tests the support provider through the calls it leaves in a device journal. Building a provider
 * installs the support client, signs the player in and attaches push handlers; opening a screen
 * repeats the install and sign-in and adds the stored push token. Push callbacks wait in a manual
 * queue, so a test injects a token or message and then drains the queue before looking. Further
 * tests cover the HelpshiftSystem front, the mapping of settings to ordered options, and keeping
 * keys and tokens out of logs, journals and shown text.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.User;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Devices.Support;
using Dwellara.Server;
using Dwellara.Services.Support;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Support;

public sealed class HelpshiftProviderTests
{
    /// <summary>
    /// A distinctive value, so that a search through all output can show whether it leaked.
    /// </summary>
    private const string ApiKey = "HS-API-KEY-777";
    /// <summary>
    /// The expected journal line for an install. The key is masked as '***', and the options stand
    /// in the order in which the settings map them.
    /// </summary>
    private const string Install =
        "support install(apiKey='***', domainName='dwellara.helpdesk.test', appId='dwellara_app', config={enableInAppNotification='yes', " +
        "enableDefaultFallbackLanguage='yes', disableEntryExitAnimations='no', enableInboxPolling='no', enableLogging='yes', " +
        "enableAutomaticThemeSwitching='yes', disableErrorReporting='no', screenOrientation=1, supportedFileFormats=['token']})";
    /// <summary>
    /// The default options that accompany the screen calls; tests append it to the screen's own
    /// arguments.
    /// </summary>
    private const string Api =
        "config={enableContactUs='after_viewing_faqs', gotoConversationAfterContactUs='no', requireEmail='no', hideNameAndEmail='no', " +
        "enableFullPrivacy='no', showSearchOnNewConversation='no', showConversationResolutionQuestion='yes', enableTypingIndicator='yes', " +
        "showConversationInfoScreen='yes'}";

    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();
    private readonly CapturingLog _log = new();
    private readonly InMemoryPreferences _preferences = new();
    /// <summary>
    /// The same object is handed to the provider, so changing the id later is visible to it.
    /// </summary>
    private readonly UserModel _user = new() { id_user = "u-1" };
    private readonly ScriptedPushMessaging _push;
    private readonly HelpshiftSettings _settings = new() { ApiKey = ApiKey, DomainName = "dwellara.helpdesk.test", AppIdAndroid = "dwellara_app", AppIdIos = "ios_app" };

    public HelpshiftProviderTests() => _push = new ScriptedPushMessaging(_journal, _queue);

    /// <summary>
    /// Construction already has effects: it writes install and login lines to the journal. Tests
    /// that look only at later calls clear the journal afterwards.
    /// </summary>
    private HelpshiftProvider Provider(ISupportDevice? device = null) =>
        new(_user, device ?? new RecordingSupportDevice(_journal, _queue), _push, _settings, _preferences, _log);

    private string[] Support() => _journal.For(SupportService.Service).Select(e => e.ToString()).ToArray();

    [Fact]
    public void Construction_InstallsAndSignsInThePlayer_ThenListensToPush()
    {
        Provider();

        Assert.Equal(new[] { Install, "support login(identifier='u-1', name='u-1', email=null)" }, Support());
        // One handler of each kind: the provider listens from its construction, with no login or
        // request needed.
        Assert.Equal(1, _push.TokenHandlerCount);
        Assert.Equal(1, _push.MessageHandlerCount);
    }

    /// <summary>
    /// Columns are a label for failures, the action and the expected last line. An empty section
    /// name opens the full FAQ list instead of a section.
    /// </summary>
    public static IEnumerable<object[]> Screens() => new[]
    {
        new object[] { "conversation", (Action<HelpshiftProvider>)(p => p.ShowConversation()), "support showConversation(" + Api + ")" },
        new object[] { "faqs", (Action<HelpshiftProvider>)(p => p.ShowFAQS()), "support showFAQs(" + Api + ")" },
        new object[] { "empty section", (Action<HelpshiftProvider>)(p => p.ShowFAQS("")), "support showFAQs(" + Api + ")" },
        new object[] { "section", (Action<HelpshiftProvider>)(p => p.ShowFAQS("billing")), "support showFAQSection(section='billing', " + Api + ")" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreen_InstallsAndSignsInAgain_WithTheStoredPushToken(string name, Action<HelpshiftProvider> show, string screen)
    {
        var provider = Provider();
        // Stored only after construction, which shows that the token is read when a screen opens.
        _preferences.SetString("last_token", "tok-1");
        // Drops the lines from construction, so that the install and login found below can only
        // come from the screen.
        _journal.Clear();

        show(provider);

        string[] expected = { Install, "support login(identifier='u-1', name='u-1', email=null)", "support registerPushToken(token='***')", screen };
        // Compares the whole sequence, as the client must be installed and signed in before the
        // token and the screen. The label tells which row failed.
        Assert.True(expected.SequenceEqual(Support()), name + ":\n" + string.Join("\n", Support()));
    }

    [Fact]
    public void EmptyStoredToken_RegistersNoToken()
    {
        var provider = Provider();
        // An empty string counts as no token, just like a missing preference.
        _preferences.SetString("last_token", "");

        provider.ShowFAQS();

        Assert.DoesNotContain(Support(), l => l.Contains("registerPushToken", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangedPlayerId_CountsAtTheNextScreen()
    {
        var provider = Provider();
        // Changed after the provider signed in as u-1; the new id is picked up when the next
        // screen signs in again.
        _user.id_user = "u-2";

        provider.ShowConversation();

        Assert.Equal("u-2", provider.LastUser!.Identifier);
        Assert.Contains("support login(identifier='u-2', name='u-2', email=null)", Support());
    }

    [Fact]
    public void NewPushToken_IsRegisteredWithTheClient()
    {
        Provider();
        _journal.Clear();

        _push.InjectToken("tok-9");
        // The injected token waits in the queue until it is drained here; without this the journal
        // would still be empty.
        _queue.DrainAll();

        Assert.Equal(new[] { "support registerPushToken(token='***')" }, Support());
    }

    /// <summary>
    /// The origin is compared with exact case, so "HELPSHIFT" is not handed on. A message without
    /// an origin is ignored too.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("game", false)]
    [InlineData("HELPSHIFT", false)]
    [InlineData("helpshift", true)]
    public void PushMessage_ReachesSupportOnlyWithItsOrigin_AndThenWhole(string? origin, bool handed)
    {
        Provider();
        _journal.Clear();
        // The extra entry shows that a message for support is passed on with all its data, not
        // just the origin.
        var data = new Dictionary<string, string> { ["message"] = "hi" };
        if (origin is not null)
        {
            data["origin"] = origin;
        }

        _push.InjectMessage(new PushMessage("sender", data));
        _queue.DrainAll();

        Assert.Equal(handed ? new[] { "support handlePush(data={message='hi', origin='helpshift'})" } : Array.Empty<string>(), Support());
    }

    [Fact]
    public void Dispose_StopsListeningToPush()
    {
        var provider = Provider();

        provider.Dispose();

        Assert.Equal(0, _push.TokenHandlerCount);
        Assert.Equal(0, _push.MessageHandlerCount);
    }

    [Fact]
    public void PushThatCannotBeAttached_LeavesTheScreensWorking()
    {
        // Must be set before the provider is built, because attaching happens in its constructor.
        _push.Script = new PushScript { AttachFailure = "no push" };

        var provider = Provider();
        provider.ShowFAQS();

        Assert.Equal(0, _push.TokenHandlerCount);
        // The failure is logged and not thrown, so the constructor finishes and support works
        // without push.
        Assert.Contains(_log.Lines, l => l.Text == "#helpshift# push messages are not routed to support: no push");
        Assert.Contains(Support(), l => l.StartsWith("support showFAQs(", StringComparison.Ordinal));
    }

    [Fact]
    public void DesktopFront_OpensWithThePlayersId_AndExposesNoSecret()
    {
        // Uses the desktop device, which shows a modal through this presenter, in place of the
        // recording one.
        var presenter = new ScriptedStandInPresenter(_queue);
        _preferences.SetString("last_token", "tok-secret-55");
        IHelpSystem front = new HelpshiftSystem(Provider(new DesktopSupportDevice(_journal, _queue, presenter)));

        front.ShowFAQS();
        // Runs the queued callbacks, including the closing of the modal, which writes the last
        // journal line checked below.
        _queue.DrainAll();

        StandInModal modal = Assert.Single(presenter.Shown);
        Assert.Contains("player u-1", modal.Text);
        // Gathers the places where a secret could surface: journal, log, modal title and text, and
        // the settings' own text form.
        string everything = string.Join("\n", _journal.Entries.Select(e => e.ToString()).Concat(_log.Lines.Select(l => l.Text))
            .Append(modal.Title).Append(modal.Text).Append(_settings.ToString()));
        Assert.DoesNotContain(ApiKey, everything);
        Assert.DoesNotContain("tok-secret-55", everything);
        // The arrow marks an event coming back from the device, and it must be the last entry.
        Assert.Equal("support <- screenClosed(screen='FAQs', button='close')", Support().Last());
    }

    [Fact]
    public void HelpshiftSystem_ForwardsBothScreens_AndTheDummyProviderThrows()
    {
        var provider = new CountingProvider();
        var system = new HelpshiftSystem(provider);

        system.ShowConversation();
        system.ShowFAQS();

        Assert.Equal(new[] { "conversation", "faqs" }, provider.Calls);
        var dummy = new HelpshiftSystem(new DummyProviderService());
        // The front doesn't catch the provider's exception, so a caller sees it.
        Assert.Throws<NotImplementedException>(dummy.ShowConversation);
        Assert.Throws<NotImplementedException>(dummy.ShowFAQS);
    }

    [Fact]
    public void LogHandlers_WriteTheirLines()
    {
        var provider = Provider();

        // The handlers are called directly, without a support client, and only their log lines
        // matter.
        provider.SessionBegan("hello");
        provider.SessionEnded("bye");
        provider.ConversationEnded();
        provider.UnreadMessagesCount(3);
        provider.ConversationStatus(true);

        // Compares the complete log in order, so an extra line from construction would fail as
        // well.
        Assert.Equal(new[]
        {
            "#helpshift# session began with message: hello", "#helpshift# session ended with message: bye", "#helpshift# conversation ended",
            "#helpshift# unread messages count: 3", "#helpshift# convesation active with status: True",
        }, _log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Settings_MapTheirOptionsInTheServicesOrder()
    {
        // Three options differ from the defaults, so the checks can tell a mapped value from a
        // default one.
        var settings = new HelpshiftSettings
        {
            enableContactUs = HelpshiftSettings.HELPSHIFT_SETTINGS_CONTACT_US_OPTIONS.never,
            screenOrientation = HelpshiftSettings.HELPSHIFT_SETTINGS_SCREEN_ORIENTATION.SCREEN_ORIENTATION_UNSPECIFIED,
            requireEmail = HelpshiftSettings.HELPSHIFT_SETTINGS_YES_NO.yes,
        };

        // Keys are compared as a sequence: the install map must keep this order, and the journal
        // prints its options in it.
        Assert.Equal(new[]
        {
            "enableInAppNotification", "enableDefaultFallbackLanguage", "disableEntryExitAnimations", "enableInboxPolling", "enableLogging",
            "enableAutomaticThemeSwitching", "disableErrorReporting", "screenOrientation", "supportedFileFormats",
        }, settings.MapInstallConfig().Keys);
        // The unspecified orientation maps to the number -1, while the default settings give 1.
        Assert.Equal(-1, settings.MapInstallConfig()["screenOrientation"]);
        var api = settings.MapApiConfig();
        // Values follow the order of the API options: "never" is the first and the changed email
        // option the third. The other seven keep their defaults.
        Assert.Equal(new object[] { "never", "no", "yes", "no", "no", "no", "yes", "yes", "yes" }, api.Values);
        // Both maps must agree for the same settings, so an option added to one is needed in the
        // other.
        Assert.Equal(api, settings.MapFlowConfig());
        // The text form is only the type name, which keeps the key out of a log line that prints
        // the settings.
        Assert.Equal("HelpshiftSettings", _settings.ToString());
    }

    [Fact]
    public void RepositorySettings_ShipNoSupportKey()
    {
        // Reads the repository's own settings files, so committing a key there makes this test
        // fail.
        var configuration = SupportSettings.From(SettingsConfiguration.Build(Dwellara.Tests.Server.RepositoryFiles.SettingsDirectory()));

        Assert.Equal("", configuration.ApiKey);
        Assert.Equal("", configuration.ToSettings().ApiKey);
        // Checks the name of the property as well: the text form must not mention the key at all.
        Assert.DoesNotContain("ApiKey", new SupportSettings { ApiKey = "K" }.ToString());
    }

    [Fact]
    public void RepositorySettings_GiveTheSupportPanelItsFaqTextAndContactAddress()
    {
        var panel = SupportSettings.From(SettingsConfiguration.Build(Dwellara.Tests.Server.RepositoryFiles.SettingsDirectory())).Panel;

        // Looks for one known question and an "@", so the remaining text and the address can
        // change freely.
        Assert.Contains("Where are my gems?", panel.FaqText);
        Assert.Contains("@", panel.ContactAddress);
    }

    private sealed class CountingProvider : IHelpProviderService
    {
        /// <summary>
        /// Keeps the calls in order, which lets the test check both the screen and the sequence.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void ShowConversation() => Calls.Add("conversation");

        public void ShowFAQS() => Calls.Add("faqs");
    }
}
