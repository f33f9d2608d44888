/*
 * Plays the shipped sample tutorial to its end over HTTP against a loopback game server, then
 * checks what the server stored. The one test is a sequence: it registers two players, links the
 * client to the first, enables the tutorial, reports one tap, and then sends two handmade calls
 * the controller would not send. Replies arrive later than the calls, so the test runs frames
 * until the awaited state shows. The last part asks the server directly, past the client, for both
 * players' rows.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Engine.Objects;
using Dwellara.Engine.StateMachines;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Shared.Protocol;
using Dwellara.Template.Tutorials;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Dwellara.UI.Framework;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Template.Tutorials;

/// <summary>The template's sample tutorial against the real game server: its rows are the server's, echoed and never lowered.</summary>
public sealed class TemplateTutorialLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Both the file name of the graph and the ending of the two chapter names, so it has to match
    /// a file in the tutorials folder.
    /// </summary>
    private const string Id = "example_sales";
    private const string Progress = TutorialController.ProgressPrefix + Id;
    private const string Tracking = TutorialController.TrackingPrefix + Id;

    private LoopbackGameServer _loopback = null!;

    public async Task InitializeAsync() => _loopback = await LoopbackGameServer.StartAsync();

    public async Task DisposeAsync() => await _loopback.DisposeAsync();

    [Fact]
    public async Task TheSampleGraphsRows_AreStoredAndEchoed_NeverLowered_AndRefusedForAnotherPlayer()
    {
        var me = await _loopback.Register();
        var other = await _loopback.Register();
        FilteredInputModule? module = null;
        var analytics = new Dwellara.Tests.Kernel.TestDoubles.RecordingAnalytics();
        // The transport is given as a function of the fixture because it needs the main thread of
        // an engine that does not exist until the fixture is built.
        using var f = new TemplateFixture(
            b =>
            {
                b.Instance(module = new GameObject("Events").AddComponent<FilteredInputModule>());
                b.Instance<IAnalyticsProvider>(analytics);
            },
            o => o with
            {
                ServerBaseUrl = _loopback.Host.BaseAddress.ToString(),
                Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
            });
        // The session and id go in before the tutorial is enabled, so its rows are sent as the
        // first player's.
        f.Link.Settings.session = me.Session;
        f.Link.User.id_user = me.Id;
        var graph = new FsmGraphLoader(DITutorialControllersInstaller.Actions()).Load(
            File.ReadAllText(Path.Combine(Dwellara.Tests.Data.Save.RepositoryPaths.Root, "content", "template", "tutorials", Id + ".json")), Id);
        var controller = TutorialController.Create(Id, graph);
        f.Link.Container.Inject(controller);
        var finished = false;
        controller.finishCallback = () => finished = true;

        controller.Enable();
        // Sending a row does not raise the local level; the reply does. The wait therefore ends
        // when the server's echo has arrived, not when the call has left.
        RealTime.StepUntil("the tracking row", () => controller.GetTrackingProgress() == 1, () => f.Link.Step());
        // Reaching the tap step records tracking alone. The progress chapter has no row yet, which
        // reads as -1.
        Assert.Equal(-1, controller.GetProgress());
        // Stands in for the player's tap on the allowed object, and the graph runs on from it to
        // its finish.
        module!.onTouchHandled!();
        RealTime.StepUntil("the completed rows", () => controller.IsTutorialCompleted() && controller.GetTrackingProgress() == 2, () => f.Link.Step());
        Assert.True(finished);
        // Steps 0 and 1 are sent on the way to the tap and 2 after it. The filter on the tutorial
        // category keeps unrelated design events out of the comparison.
        Assert.Equal(new[] { "0", "1", "2", "completed" }, analytics.Events
            .Where(e => e is TutorialCompletionEvent || (e is DesignEvent d && d.Categories?.Contains(TrackTutorialStep.Category) == true))
            .Select(e => e is DesignEvent d ? d.Name : "completed"));
        Assert.False(controller.CanBeEnabled());

        // A lower level sent anyway is kept at the server's higher one.
        var outcomes = new List<string>();
        // Made by hand because the controller's own SetProgress does not send 1 over a stored
        // 100000.
        var lower = f.Link.Create<CallProgressSet>();
        lower.chapter = Progress;
        lower.currentLevel = 1;
        lower.Call(_ => outcomes.Add("ok"), c => outcomes.Add("fail " + c.errorCode));
        // A call naming another player with this session is refused, and changes nothing.
        var naming = f.Link.Create<CallProgressSet>();
        naming.chapter = Tracking;
        // The level is above the stored 2 on purpose: had the call been accepted for either
        // player, a 5 would show in the checks below.
        naming.currentLevel = 5;
        naming.AddParameter("id_user", other.Id);
        naming.Call(_ => outcomes.Add("ok"), c => outcomes.Add("fail " + c.errorCode));
        RealTime.StepUntil("the two replies", () => outcomes.Count == 2, () => f.Link.Step());

        Assert.Equal(new[] { "ok", "fail " + ErrorCodes.BadParameters }, outcomes);
        Assert.Equal((100000, 2), (controller.GetProgress(), controller.GetTrackingProgress()));
        // Used as a read: the reply carries the player's rows, and level 0 cannot raise a stored
        // 2.
        var mine = await _loopback.Call("Progress/Set", new { session = me.Session, chapter = Tracking, current_level = 0 });
        Assert.Equal((100000, 2), ((int)mine["dynamicData"]!["progress"]![Progress]!["currentLevel"]!, (int)mine["dynamicData"]!["progress"]![Tracking]!["currentLevel"]!));
        // Sends an unrelated chapter to get the other player's rows back without creating a
        // tutorial row. A missing key in the JObject gives null, which is what the next two checks
        // look for.
        var theirs = await _loopback.Call("Progress/Set", new { session = other.Session, chapter = "BuyBed", current_level = 0 });
        var rows = (JObject)theirs["dynamicData"]!["progress"]!;
        Assert.Null(rows[Progress]);
        Assert.Null(rows[Tracking]);
    }
}
