using System;
using System.IO;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Ads;
using Dwellara.Engine.Devices.Consent;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Services.Ads;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Services.Ads;

[Collection(ProjectContextCollection.Name)]
public sealed class AdDevicesInstallerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the GUID gives every run its own folder.
    /// Nothing creates it until a test does, hence the existence check in Dispose.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private sealed class HostBindings : IInstaller
    {
        private readonly Action<IBinder> _bind;

        public HostBindings(Action<IBinder> bind) => _bind = bind;

        public void InstallBindings(IBinder binder) => _bind(binder);
    }

    [Fact]
    public void DesktopStandIns_ReadStandInsJson_AndPlayAdsThroughThePresenter_WithTheBackgroundPair()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, StandInOptions.FileName), """{ "admediation": { "rewardedSeconds": 5 }, "consent": { "outcome": "NotRequired" } }""");
        var log = new Log(CultureProvider.EnUs, new CaptureLogSink());
        using var host = new HeadlessHost(log);
        var journal = new DeviceJournal();
        // The presenter and the container share this one queue, tied to the host's main thread, so
        // the test must step the host for callbacks to arrive.
        var queue = new MainThreadCallbackQueue(host.Engine.MainThread);
        var presenter = new ScriptedStandInPresenter(queue);
        // The scripted close reports 6 against the rewardedSeconds of 5 in the JSON, and a reward
        // is expected below; keep it the larger of the two when changing either.
        presenter.AnswersFor(SimulatedAdMediation.RewardedModalId).Then(new StandInAnswer(SimulatedAdMediation.CloseButton, 6f));
        var project = new ProjectContext(new IInstaller[]
        {
            new HostBindings(b =>
            {
                b.Instance<ILog>(log);
                b.Instance(journal);
                b.Instance<IDeviceCallbackQueue>(queue);
                b.Instance<IStandInPresenter>(presenter);
                b.Instance<IPreferences>(new MemoryPreferences());
            }),
            AdDevicesInstaller.FromStandIns(StandInOptions.Load(_data), host.Engine.Application),
        }, log);
        project.Build();
        try
        {
            IContainer container = ((ISceneContext)project).Container;
            Assert.Empty(project.FindUnresolvableBindings());
            var ads = Assert.IsType<SimulatedAdMediation>(container.Resolve<IAdMediation>());
            Assert.IsType<SimulatedConsent>(container.Resolve<IConsentService>());
            Assert.Equal(5f, ads.Options.RewardedSeconds);
            int pauses = 0;
            bool rewarded = false;
            host.Engine.Application.pauseChanged += _ => pauses++;
            ads.RewardedAdReceivedReward += (_, _, _) => rewarded = true;

            ads.LoadRewardedAd("r");
            host.Step();
            ads.ShowRewardedAd("r");
            host.Advance(0.2f);

            Assert.True(rewarded);
            // The handler counts each change whatever its value, so 2 stands for one pause and one
            // resume around the ad.
            Assert.Equal(2, pauses);
        }
        finally
        {
            project.Dispose();
        }
    }
}
