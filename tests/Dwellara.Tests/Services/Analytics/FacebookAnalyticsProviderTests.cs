/*
 * Follows the Facebook provider from client start to activation, and checks how it answers and
 * formats events. Initialize on an unready client only starts it; completion is queued and runs
 * when the fixture's queue is drained, and activation follows from that. The tests read the calls
 * back from the fixture's journal, so those about a ready client must initialize, drain and clear
 * the journal first.
 */
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class FacebookAnalyticsProviderTests
{
    [Fact]
    public void Initialize_BeforeTheClientIsReady_ActivatesWhenItsInitCompletesAtTheNextFrame()
    {
        var fixture = new AnalyticsFixture();

        fixture.Facebook.Initialize();
        // Checked before the drain to show that activation waits for the completion callback and
        // is not sent along with init.
        Assert.Equal(new[] { "init()" }, fixture.Lines(AnalyticsServices.AppEvents));

        fixture.Queue.Drain();

        Assert.Equal(new[] { "appevents init()", "appevents <- initComplete()", "appevents activateApp()" }, fixture.AllLines());
    }

    [Fact]
    public void Initialize_AndResume_OnAReadyClient_ActivateAtOnce()
    {
        var fixture = new AnalyticsFixture();
        fixture.Facebook.Initialize();
        fixture.Queue.Drain();
        // Drops the first init and activation, so the two activateApp lines below come from the
        // second Initialize and from Resume, one each.
        fixture.Journal.Clear();

        fixture.Facebook.Initialize();
        fixture.Facebook.Resume();

        Assert.Equal(new[] { "activateApp()", "activateApp()" }, fixture.Lines(AnalyticsServices.AppEvents));
    }

    [Fact]
    public void Resume_BeforeTheClientIsReady_DoesNothing()
    {
        var fixture = new AnalyticsFixture();

        fixture.Facebook.Resume();

        Assert.Empty(fixture.Journal.Entries);
    }

    [Fact]
    public void DesignEvent_IsRefusedWithFalse_AndNullOrAnalyticsOffAnswerTrue()
    {
        var on = new AnalyticsFixture();
        var off = new AnalyticsFixture(analyticsOn: false);

        // A design event is the refused case here; null gives true, and with analytics off the
        // same design event gives true as well. Both journals stay empty, so true does not mean
        // that a call was made.
        Assert.False(on.Facebook.SendEvent(new DesignEvent("SHOP")));
        Assert.True(on.Facebook.SendEvent(null));
        Assert.True(off.Facebook.SendEvent(new DesignEvent("SHOP")));
        Assert.True(off.Facebook.SendEvent(new LevelAchievedEvent(2, 0)));

        Assert.Empty(on.Journal.Entries);
        Assert.Empty(off.Journal.Entries);
    }

    [Fact]
    public void TutorialFailedAndCheckoutWithoutPaymentInfo_SendZeroFlags()
    {
        var fixture = new AnalyticsFixture();
        // A false flag must still be sent, as 0, rather than left out of the parameters.
        var tutorial = new TutorialCompletionEvent("farm") { success = false };
        var checkout = new CheckoutInitiatedEvent("GEMS", "g", 1, "USD") { isPaymentInfoAvailable = false };

        fixture.Facebook.SendEvent(tutorial);
        fixture.Facebook.SendEvent(checkout);

        Assert.Equal(new[]
        {
            "logAppEvent(name='fb_mobile_tutorial_completion', valueToSum=null, parameters={fb_success=0, fb_content_id='farm'})",
            "logAppEvent(name='fb_mobile_initiated_checkout', valueToSum=1f, parameters={fb_num_items=1, fb_content_type='GEMS', fb_content_id='g', fb_currency='USD', fb_payment_info_available=0})",
        }, fixture.Lines(AnalyticsServices.AppEvents));
    }
}
