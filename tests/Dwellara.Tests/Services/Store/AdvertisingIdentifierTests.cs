/*
 * Checks which identifier AdvertisingIdentifier returns for a scripted platform answer: the
 * platform's own id, or the device model when that id can't be used.
 */
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.AdvertisingId;
using Dwellara.Services.Store;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Services.Store;

public sealed class AdvertisingIdentifierTests
{
    /// <summary>
    /// "Test" is the fallback, taken from the TestApplication. The third row has an id and the
    /// limited flag together, which shows that the flag wins over a present id.
    /// </summary>
    public static TheoryData<AdvertisingIdOutcome, string> Outcomes => new()
    {
        { AdvertisingIdOutcome.Available("ad-1"), "ad-1" },
        { AdvertisingIdOutcome.Limited(), "Test" },
        { new AdvertisingIdOutcome("ad-1", true), "Test" },
        { AdvertisingIdOutcome.Available(""), "Test" },
        { AdvertisingIdOutcome.Failure(), "Test" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Identifier_IsThePlatformsId_OrTheDeviceModelWhenLimitedEmptyOrFailing(AdvertisingIdOutcome outcome, string expected)
    {
        var service = new ScriptedAdvertisingIdService(new DeviceJournal(), new ManualDeviceCallbackQueue());
        // The answer is scripted before GetIDFA is called, which returns its result directly.
        service.Outcomes.Then(outcome);

        Assert.Equal(expected, new AdvertisingIdentifier(service, new TestApplication()).GetIDFA());
    }
}
