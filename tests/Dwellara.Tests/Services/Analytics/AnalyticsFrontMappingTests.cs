/*
 * Sends each kind of analytics record through the combined front and compares the calls each
 * service's journal then holds, word for word. A static table pairs a case name with a factory for
 * the record and the lines expected from game analytics, app events and attribution; two theories
 * walk those names, once with analytics on and once with it off. Each test builds its own
 * AnalyticsFixture, so calls recorded by one case can't leak into another. The other tests pin the
 * release-build switch and the masking of receipts, signatures and session-like parameters.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Services.Analytics;
using Dwellara.Services.Analytics.Clients;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

/// <summary>Each record kind sent through the front: what each service receives, exactly, and in which order.</summary>
public sealed class AnalyticsFrontMappingTests
{
    /// <summary>
    /// Make is a factory rather than a ready record, so every run gets a fresh event and a case can
    /// also supply null. The three arrays stand in the order in which the front is expected to
    /// reach the services.
    /// </summary>
    private sealed record Case(Func<IEvent?> Make, string[] GameAnalytics, string[] AppEvents, string[] Attribution);

    /// <summary>
    /// Marks a service that must receive nothing; comparing with an empty array fails on any stray
    /// call.
    /// </summary>
    private static readonly string[] None = Array.Empty<string>();

    /// <summary>
    /// Whole lines are compared, so argument order, quoting and the f suffix on floats count. Game
    /// analytics gets the categories joined before the name: Progress, Career and JOB_3 become
    /// 'Progress:Career:JOB_3'. A 4.99 purchase goes out as 499 cents to game analytics, 4.99 to
    /// app events and 3.493 (4.99 × 0.7) to attribution. Identifiers are cleaned for game analytics
    /// alone: 'Gems &amp; Coins' becomes 'GemsAndCoins' and 'rubies_2' becomes 'rubies'. Spending
    /// gems reaches all three services, while gaining gems or spending gold stays in game
    /// analytics. Of the design events here, only upper-case AWAKE reaches attribution.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["design with value"] = new(
            () => new DesignEvent("DESIGN", new Dictionary<string, string> { ["CATEGORY_A"] = "1", ["CATEGORY_B"] = "2" }, null, 10),
            new[] { "design(eventName='DESIGN', value=10f)" }, None, None),
        ["design with categories"] = new(
            () => new DesignEvent("JOB_3", null, new List<string> { "Progress", "Career" }),
            new[] { "design(eventName='Progress:Career:JOB_3')" }, None, None),
        ["design AWAKE"] = new(
            () => new DesignEvent("AWAKE", new Dictionary<string, string> { ["first"] = "1", ["boot"] = "cold" }, new List<string> { "Boot" }),
            new[] { "design(eventName='Boot:AWAKE')" }, None,
            new[] { "sendEvent(eventName='AWAKE', values={first='1', boot='cold'})" }),
        ["design awake, lower case"] = new(
            () => new DesignEvent("awake"),
            new[] { "design(eventName='awake')" }, None, None),
        ["business"] = new(
            () => new BusinessEvent("GEMS", "Gems & Coins", 4.99f, "$4.99", "USD", "SHOP", "RAW-RECEIPT", "RAW-SIGNATURE"),
            new[] { "business(currency='USD', amount=499, itemType='GEMS', itemId='GemsAndCoins', cartType='SHOP', receipt='***', signature='***')" },
            new[] { "logPurchase(amount=4.99f, currency='USD', parameters={fb_num_items=1, fb_content_type='GEMS', fb_content_id='Gems & Coins', fb_currency='USD'})" },
            new[] { "sendEvent(eventName='af_purchase', values={af_content_type='GEMS', af_content_id='Gems & Coins', af_currency='USD', af_quantity='1', af_revenue='3.493'})" }),
        ["business at 2.5"] = new(
            () => new BusinessEvent("GEMS", "GEMS_PACK_10", 2.5f, "$2.50", "USD", "SHOP", "", ""),
            new[] { "business(currency='USD', amount=250, itemType='GEMS', itemId='GEMS_PACK_10', cartType='SHOP', receipt='', signature='')" },
            new[] { "logPurchase(amount=2.5f, currency='USD', parameters={fb_num_items=1, fb_content_type='GEMS', fb_content_id='GEMS_PACK_10', fb_currency='USD'})" },
            new[] { "sendEvent(eventName='af_purchase', values={af_content_type='GEMS', af_content_id='GEMS_PACK_10', af_currency='USD', af_quantity='1', af_revenue='1.75'})" }),
        ["premium resource spent"] = new(
            () => new ResourceEvent(ResourceEvent.EType.Substraction, "Shop", "Speedup", 50, "gems"),
            new[] { "resource(flow='sink', currency='gems', amount=50, itemType='Shop', itemId='Speedup')" },
            new[] { "logAppEvent(name='fb_mobile_spent_credits', valueToSum=50f, parameters={fb_content_type='Shop', fb_content_id='Speedup'})" },
            new[] { "sendEvent(eventName='af_spent_credits', values={af_price='50', af_content_type='Shop', af_content_id='Speedup'})" }),
        ["premium resource added"] = new(
            () => new ResourceEvent(ResourceEvent.EType.Addition, "Reward", "Chest", 50, "gems"),
            new[] { "resource(flow='source', currency='gems', amount=50, itemType='Reward', itemId='Chest')" }, None, None),
        ["plain resource spent"] = new(
            () => new ResourceEvent(ResourceEvent.EType.Substraction, "Build", "House", 120, "gold"),
            new[] { "resource(flow='sink', currency='gold', amount=120, itemType='Build', itemId='House')" }, None, None),
        ["unknown resource spent"] = new(
            () => new ResourceEvent(ResourceEvent.EType.Substraction, "Build", "House", 3, "rubies_2"),
            new[] { "resource(flow='sink', currency='rubies', amount=3, itemType='Build', itemId='House')" }, None, None),
        ["error"] = new(
            () => new ErrorEvent("MISSING_STATIC", ErrorEvent.ESeverity.Critical, "No resource wood"),
            new[] { "error(severity='critical', message='No resource wood')" }, None, None),
        ["video ad seen"] = new(
            () => new VideoAdEvent(VideoAdEvent.VIDEO_AD_EVENT_ACTION.Saw, "VIP", "P"),
            new[] { "design(eventName='Saw:P:VIP:VIDEO')" }, None, None),
        ["checkout initiated"] = new(
            () => new CheckoutInitiatedEvent("GEMS", "gems_100", 2.5f, "EUR"),
            None,
            new[] { "logAppEvent(name='fb_mobile_initiated_checkout', valueToSum=2.5f, parameters={fb_num_items=1, fb_content_type='GEMS', fb_content_id='gems_100', fb_currency='EUR', fb_payment_info_available=1})" },
            None),
        ["complete registration"] = new(
            () => new CompleteRegistrationEvent(),
            None,
            new[] { "logAppEvent(name='fb_mobile_complete_registration', valueToSum=null, parameters={})" },
            new[] { "sendEvent(eventName='af_complete_registration', values={})" }),
        ["level achieved"] = new(
            () => new LevelAchievedEvent(7, 1200),
            None,
            new[] { "logAppEvent(name='fb_mobile_level_achieved', valueToSum=null, parameters={fb_level=7})" },
            new[] { "sendEvent(eventName='af_level_achieved', values={af_level='7', af_score='1200'})" }),
        ["login"] = new(
            () => new LoginEvent(),
            None, None, new[] { "sendEvent(eventName='af_login', values={})" }),
        ["opened from push"] = new(
            () => new OpenedFromPushNotificationEvent(),
            None, None, new[] { "sendEvent(eventName='af_opened_from_push_notification', values={})" }),
        ["rate"] = new(
            () => new RateEvent(5, 3),
            None,
            new[] { "logAppEvent(name='fb_mobile_rate', valueToSum=3f, parameters={fb_content_type='APP_RATE', fb_content_id='APP_RATE', fb_max_rating_value=5f})" },
            new[] { "sendEvent(eventName='af_rate', values={af_rating_value='3', af_content_type='APP_RATE', af_content_id='APP_RATE', af_max_rating_value='5'})" }),
        ["social invite"] = new(
            () => new SocialInviteEvent("friend code"),
            None, None, new[] { "sendEvent(eventName='af_invite', values={af_description='friend code'})" }),
        ["social share"] = new(
            () => new SocialShareEvent("new home"),
            None, None, new[] { "sendEvent(eventName='af_share', values={af_description='new home'})" }),
        ["tutorial completion"] = new(
            () => new TutorialCompletionEvent("intro"),
            None,
            new[] { "logAppEvent(name='fb_mobile_tutorial_completion', valueToSum=null, parameters={fb_success=1, fb_content_id='intro'})" },
            new[] { "sendEvent(eventName='af_tutorial_completion', values={af_success='True', af_content_id='intro'})" }),
        ["achievement unlocked"] = new(
            () => new AchievementUnlockedEvent("first home"),
            None,
            new[] { "logAppEvent(name='fb_mobile_achievement_unlocked', valueToSum=null, parameters={fb_description='first home'})" },
            new[] { "sendEvent(eventName='af_achievement_unlocked', values={af_description='first home'})" }),
        ["null record"] = new(() => null, None, None, None),
    };

    /// <summary>
    /// Hands xUnit only the key, which keeps the test names readable and spares it from serialising
    /// delegates; the theories look the case up again by that key.
    /// </summary>
    public static IEnumerable<object[]> CaseNames() => Cases.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Checks each service on its own first, so a failure names the service at fault, and then the
    /// merged journal, which also proves the order across services.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Record_ReachesEachServiceWithItsOwnNameAndParameters_InServiceOrder(string caseName)
    {
        Case expected = Cases[caseName];
        var fixture = new AnalyticsFixture();

        // The null case passes through here too, so the front must accept a null record and still
        // answer true.
        bool result = fixture.Front.SendEvent(expected.Make());

        Assert.True(result);
        Assert.Equal(expected.GameAnalytics, fixture.Lines(AnalyticsServices.GameAnalytics));
        Assert.Equal(expected.AppEvents, fixture.Lines(AnalyticsServices.AppEvents));
        Assert.Equal(expected.Attribution, fixture.Lines(AnalyticsServices.Attribution));
        // None of the records in the table may reach mobile analytics, so the expectation is
        // written once here instead of in each case.
        Assert.Empty(fixture.Lines(AnalyticsServices.MobileAnalytics));
        // Game analytics first, then the social network, then attribution.
        string[] inOrder = expected.GameAnalytics.Select(l => "gameanalytics " + l)
            .Concat(expected.AppEvents.Select(l => "appevents " + l))
            .Concat(expected.Attribution.Select(l => "attribution " + l))
            .ToArray();
        // AllLines puts the service name before each call, as in "attribution sendEvent(...)".
        // Since this list is complete, it fails on an extra call, a missing one or a swapped pair
        // of services.
        Assert.Equal(inOrder, fixture.AllLines());
    }

    /// <summary>
    /// Runs the same table with the switch off, so a newly added case is covered here without
    /// further work. True therefore can't be read as proof that anything was sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnalyticsOff_RecordSendsNothingAnywhere_AndTheFrontStillAnswersTrue(string caseName)
    {
        var fixture = new AnalyticsFixture(analyticsOn: false);

        bool result = fixture.Front.SendEvent(Cases[caseName].Make());

        Assert.True(result);
        // Both stores must be empty: the journal shows that no service was called, and the capture
        // shows that not even a log line was written for the dropped record.
        Assert.Empty(fixture.Journal.Entries);
        Assert.Empty(fixture.Capture.Entries);
    }

    /// <summary>
    /// With developmentBuild false, the analyticsOn value of false has no effect. LoginEvent suits
    /// the check because it produces exactly one call, and only for attribution.
    /// </summary>
    [Fact]
    public void ReleaseBuild_SendsWhateverTheDevelopmentSwitchSays()
    {
        var fixture = new AnalyticsFixture(analyticsOn: false, developmentBuild: false);

        fixture.Front.SendEvent(new LoginEvent());

        Assert.Equal(new[] { "sendEvent(eventName='af_login', values={})" }, fixture.Lines(AnalyticsServices.Attribution));
    }

    /// <summary>
    /// Searches everything written, not just the business call, so a receipt that slipped into
    /// another service's arguments or into a log message would fail the test as well.
    /// </summary>
    [Fact]
    public void Business_NeverCarriesTheReceiptOrSignatureIntoTheJournalOrTheLog()
    {
        var fixture = new AnalyticsFixture();
        // The record goes to Editor directly and then through the front, so whatever either of
        // them writes ends up in the text searched below.
        fixture.Editor.SendEvent(new BusinessEvent("GEMS", "GEMS_PACK_100", 100, "100", "gems", "SHOP", "RECEIPT-TEXT", "SIGNATURE-TEXT"));

        fixture.Front.SendEvent(new BusinessEvent("GEMS", "GEMS_PACK_100", 100, "100", "gems", "SHOP", "RECEIPT-TEXT", "SIGNATURE-TEXT"));

        // Joins the journal lines with the captured log entries of every level, so one search
        // covers both outputs.
        string everything = string.Join("\n", fixture.AllLines().Concat(fixture.Capture.Entries.Select(e => e.Text)));
        Assert.DoesNotContain("RECEIPT-TEXT", everything);
        Assert.DoesNotContain("SIGNATURE-TEXT", everything);
        // Guards the two checks above, which would also pass if nothing had been written. Seeing
        // the masked arguments proves that the purchase did reach the journal.
        Assert.Contains("receipt='***', signature='***'", everything);
    }

    /// <summary>
    /// Uses the name AWAKE because the front passes that design event on to attribution together
    /// with its parameters, whereas other design names in the table stop at game analytics.
    /// </summary>
    [Fact]
    public void DesignParametersNamedAfterSecrets_AreMaskedForAttribution()
    {
        var fixture = new AnalyticsFixture();
        // Mixes names that must be masked with two that must not be masked whole. The reply value
        // is itself JSON text, which tests masking inside a string: its session and receipt are
        // hidden while result stays readable.
        var parameters = new Dictionary<string, string>
        {
            ["command"] = "User/Login",
            ["session"] = "S-123",
            ["idfa"] = "AD-ID",
            ["token"] = "PUSH",
            ["key"] = "K",
            ["reply"] = "{\"result\":1,\"session\":\"S-123\",\"receipt\":\"R\"}",
        };

        fixture.Front.SendEvent(new DesignEvent("AWAKE", parameters));

        // Masking replaces values only, so every key survives and keeps its insertion order. The
        // command value 'User/Login' passes unchanged, which shows that the choice depends on the
        // parameter's name.
        Assert.Equal(
            new[] { "sendEvent(eventName='AWAKE', values={command='User/Login', session='***', idfa='***', token='***', key='***', reply='{\"result\":1,\"session\":\"***\",\"receipt\":\"***\"}'})" },
            fixture.Lines(AnalyticsServices.Attribution));
    }
}
