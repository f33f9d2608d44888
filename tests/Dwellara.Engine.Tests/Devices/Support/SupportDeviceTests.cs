/*
 * Checks the support devices by the text they leave in the device journal. The recording device is
 * run through a table of calls, each with the exact lines expected from it, and needs no queue.
 * The desktop device also opens modals through a scripted presenter, whose answers arrive when the
 * queue is drained. Journal, queue and device are new for each test, so the lines compared come
 * from that test alone.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Support;

public sealed class SupportDeviceTests
{
    /// <summary>
    /// A string, a number and an array, so the expected lines cover how each kind of value is
    /// written: quoted, bare and in brackets.
    /// </summary>
    private static readonly KeyValuePair<string, object>[] Config =
    {
        new("enableContactUs", "after_viewing_faqs"), new("screenOrientation", 1), new("supportedFileFormats", new[] { "token" }),
    };

    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    private string[] Lines() => _journal.Entries.Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Each row holds a name, the call to make and the journal lines it must leave, in order. Keys
    /// and tokens appear as '***', while a null is written as null, so an absent secret can be told
    /// from a masked one.
    /// </summary>
    public static IEnumerable<object[]> Calls() => new[]
    {
        Row("install", d => d.Install("API-KEY-123", "example.helpdesk.test", "app_1", Config),
            "support install(apiKey='***', domainName='example.helpdesk.test', appId='app_1', config={enableContactUs='after_viewing_faqs', screenOrientation=1, supportedFileFormats=['token']})"),
        Row("login", d => d.Login(new SupportUser("u-1", "u-1")), "support login(identifier='u-1', name='u-1', email=null)"),
        Row("push token", d => d.RegisterPushToken("tok-9"), "support registerPushToken(token='***')"),
        Row("conversation", d => d.ShowConversation(Config[..1]), "support showConversation(config={enableContactUs='after_viewing_faqs'})"),
        Row("faqs", d => d.ShowFAQs(Array.Empty<KeyValuePair<string, object>>()), "support showFAQs(config={})"),
        Row("section", d => d.ShowSingleFAQSection("billing", Array.Empty<KeyValuePair<string, object>>()), "support showFAQSection(section='billing', config={})"),
        Row("push", d => d.HandlePushNotification(new Dictionary<string, string> { ["origin"] = "helpshift", ["msg"] = "hi" }),
            "support handlePush(data={origin='helpshift', msg='hi'})"),
        Row("absent arguments never throw", d =>
        {
            // Nulls must be journalled, not thrown: a missing config or push data is written as an
            // empty {}, and a login without a user as refused.
            d.Install(null!, null!, null!, null!);
            d.Login(null!);
            d.HandlePushNotification(null!);
        },
            "support install(apiKey=null, domainName=null, appId=null, config={})", "support login(refused='no user')", "support handlePush(data={})"),
    };

    /// <summary>
    /// The typed parameter turns the lambda into an Action&lt;ISupportDevice&gt;; placed straight
    /// into an object array it would have no delegate type to take.
    /// </summary>
    private static object[] Row(string name, Action<ISupportDevice> act, params string[] expected) => new object[] { name, act, expected };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Fake_RecordsEachCall_WithSecretsMasked(string name, Action<ISupportDevice> act, string[] expected)
    {
        act(new RecordingSupportDevice(_journal, _queue));

        // On failure the message gives the row's name and the lines actually written, which a bare
        // comparison of sequences would not show.
        Assert.True(expected.SequenceEqual(Lines()), name + ":\n" + string.Join("\n", Lines()));
        // The recording device must leave no callback waiting.
        Assert.Equal(0, _queue.PendingCount);
    }

    [Fact]
    public void Desktop_OpensAModalNamingThePlayer_AndJournalsItsClosing()
    {
        var presenter = new ScriptedStandInPresenter(_queue);
        var device = new DesktopSupportDevice(_journal, _queue, presenter);

        device.Install("API-KEY-123", "d", "a", Config);
        // Login comes before the screen is opened, so the modal can name this user in its text.
        device.Login(new SupportUser("u-77", "u-77"));
        device.ShowSingleFAQSection("billing", Config);
        // The drain delivers the modal's answer, and with it the screenClosed line checked below.
        _queue.DrainAll();

        // Shown still holds the modal after it has closed, so its text can be read here.
        var modal = Assert.Single(presenter.Shown);
        Assert.Contains("u-77", modal.Text);
        Assert.Contains("billing", modal.Text);
        // The key given to Install may reach neither the modal nor, as the next check shows, the
        // journal.
        Assert.DoesNotContain("API-KEY-123", modal.Text + modal.Title);
        Assert.DoesNotContain(_journal.Entries, e => e.ToString().Contains("API-KEY-123"));
        Assert.Equal("support <- screenClosed(screen='FAQ section', button='close')", Lines().Last());
        Assert.False(presenter.IsModalOpen);
    }

    [Fact]
    public void Desktop_KeepsNoPushData_OnlyItsKeys()
    {
        var device = new DesktopSupportDevice(_journal, _queue, new ScriptedStandInPresenter(_queue));

        device.HandlePushNotification(new Dictionary<string, string> { ["origin"] = "helpshift", ["message"] = "your ticket" });

        // Unlike the recording device, which writes values too, this one journals only the key
        // names, so the message text stays out.
        Assert.Equal(new[] { "support handlePush(keys=['origin', 'message'])" }, Lines());
    }

    [Fact]
    public void Desktop_ScreenWhileAModalIsOpen_IsRefusedWithoutThrowing()
    {
        // Holding modals keeps the first screen open, so the second finds the presenter busy.
        var presenter = new ScriptedStandInPresenter(_queue) { HoldModals = true };
        var device = new DesktopSupportDevice(_journal, _queue, presenter);

        device.ShowFAQs(Config);
        device.ShowConversation(Config);

        // Only the first modal was shown; the refused screen leaves a journal line in its place.
        Assert.Single(presenter.Shown);
        Assert.Equal("support screenRefused(screen='Conversation', reason='a modal is open')", Lines().Last());
    }
}
