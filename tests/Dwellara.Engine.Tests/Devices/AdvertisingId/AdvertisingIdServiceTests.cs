/*
 * Checks the advertising id services, whose answer is the return value or an exception of the call
 * itself, so no test here drains the queue.
 */
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.AdvertisingId;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.AdvertisingId;

public sealed class AdvertisingIdServiceTests
{
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    [Fact]
    public void ScriptedOutcomes_GiveTheIdTheLimitedFlagOrAFailure_AndTheJournalMasksTheId()
    {
        var service = new ScriptedAdvertisingIdService(_journal, _queue);
        // Two outcomes serve three calls, so the third call gets the script's default: an empty id
        // with tracking limited.
        service.Outcomes.Then(AdvertisingIdOutcome.Available("38400000-8cf0-11bd-b23e-10b96e40000d"), AdvertisingIdOutcome.Failure());

        Assert.Equal(new AdvertisingIdInfo("38400000-8cf0-11bd-b23e-10b96e40000d", false), service.GetAdvertisingIdInfo());
        Assert.Throws<AdvertisingIdUnavailableException>(() => service.GetAdvertisingIdInfo());
        Assert.Equal(new AdvertisingIdInfo("", true), service.GetAdvertisingIdInfo());

        // The failed call is journaled too, although it threw. Masking replaces the real id but
        // leaves an empty one as '', so the journal still tells a hidden id from a missing one.
        Assert.Equal(new[]
        {
            "advertisingid getAdvertisingIdInfo(advertisingId='***', limitedTracking=false)",
            "advertisingid getAdvertisingIdInfo(failed=true)",
            "advertisingid getAdvertisingIdInfo(advertisingId='', limitedTracking=true)",
        }, _journal.Entries.Select(e => e.ToString()));
    }

    [Fact]
    public void Desktop_IsAlwaysLimited()
    {
        var service = new DesktopAdvertisingIdService(_journal, _queue);

        Assert.Equal(new AdvertisingIdInfo("", true), service.GetAdvertisingIdInfo());
        Assert.Equal(new AdvertisingIdInfo("", true), service.GetAdvertisingIdInfo());
    }
}
