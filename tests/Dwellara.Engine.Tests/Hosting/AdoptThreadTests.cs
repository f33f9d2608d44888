/*
 * Checks that an engine belongs to the thread that built it until another thread calls
 * AdoptThread, after which the adopter counts as the main thread and others do not.
 */
using System.Threading;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Hosting;

public class AdoptThreadTests
{
    [Fact]
    public void AnEngineMadeOnAnotherThread_IsThisThreadsAfterAdoptThread_BeforeItsFirstFrame()
    {
        HeadlessHost? made = null;
        var maker = new Thread(() => made = new HeadlessHost(new Log(CultureProvider.EnUs, new CaptureLogSink())));
        maker.Start();
        maker.Join();
        using (var host = made!)
        {
            var engine = host.Engine;
            Assert.False(engine.IsMainThread);

            engine.AdoptThread();

            Assert.True(engine.IsMainThread);
            Assert.Same(engine, EngineLoop.Current);
            // Starts true, so the False below can only come from the second thread's own answer.
            var elsewhere = true;
            var other = new Thread(() => elsewhere = engine.IsMainThread);
            other.Start();
            other.Join();
            Assert.False(elsewhere);
        }
    }
}
