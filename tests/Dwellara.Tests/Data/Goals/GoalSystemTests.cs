/*
 * Checks that a goal is marked in local preferences and reported to the server by one call, made
 * only when the mark is new. Most tests resolve IGoalsSystem from a ServerLinkFixture whose
 * scripted transport answers Goal/Reach and records the requests. Reach starts the call, and
 * RunUntilIdle has to run it before the requests are counted. The last test builds GoalSystem by
 * hand, with a remote that fails on use.
 */
using System.Linq;
using Dwellara.Data.Goals;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Web;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Data.Goals;

public sealed class GoalSystemTests
{
    private static readonly string ReachUrl = ServerLinkFixture.Url("Goal/Reach");

    /// <summary>
    /// Shared between the test and the container, so a test can read the stored mark or make writes
    /// fail while the system is in use. xUnit builds the class anew for each test, so marks don't
    /// carry over.
    /// </summary>
    private readonly InMemoryPreferences _preferences = new();

    private ServerLinkFixture Fixture() => new(new ServerLinkFixture.Options
    {
        SceneBindings = b =>
        {
            b.Instance<IPreferences>(_preferences);
            b.Install(new GoalsInstaller());
        },
    });

    [Fact]
    public void TheFirstReach_SendsOneGoalReach_TheSecondSendsNothing()
    {
        using var f = Fixture();
        f.Scripted.Answer(ReachUrl, ScriptedAnswer.Reply("{\"result\":1}"));
        f.Settings.session = "S1";
        var goals = f.Container.Resolve<IGoalsSystem>();

        // Reach returns true only when this call set the mark. The second call finds
        // goal-house_tier_2 already stored, returns false and leaves the request count at one.
        var first = goals.Reach("house_tier_2");
        f.RunUntilIdle();
        var second = goals.Reach("house_tier_2");
        f.RunUntilIdle();

        Assert.True(first);
        Assert.False(second);
        var request = Assert.Single(f.Scripted.Requests);
        Assert.Equal(ReachUrl, request.Url);
        var data = JObject.Parse(request.Field("data"));
        Assert.Equal(("S1", "house_tier_2"), ((string)data["session"]!, (string)data["goal_id"]!));
        Assert.Equal(1, _preferences.GetInt("goal-house_tier_2"));
    }

    [Fact]
    public void AGoalStaysReached_WhenTheServerCallFailed()
    {
        using var f = Fixture();
        // Failures are queued for the link's own retries. The mark doesn't depend on the answer,
        // so a failed call neither clears it nor lets a later Reach send again.
        f.Scripted.Answer(ReachUrl, ScriptedAnswer.Failure(), ScriptedAnswer.Failure(), ScriptedAnswer.Failure(), ScriptedAnswer.Failure());
        var goals = f.Container.Resolve<IGoalsSystem>();

        Assert.True(goals.Reach("career_tier_1"));
        f.RunUntilIdle();

        Assert.True(goals.HasReached("career_tier_1"));
        Assert.False(goals.Reach("career_tier_1"));
        f.RunUntilIdle();
        // One call: the server link's own tries, nothing more.
        Assert.Equal(Dwellara.Server.CallBase.DefaultTries, f.Scripted.Requests.Count);
        Assert.All(f.Scripted.Requests, r => Assert.Equal(ReachUrl, r.Url));
    }

    [Fact]
    public void GoalIds_AreCaseSensitive()
    {
        using var f = Fixture();
        f.Scripted.Answer(ReachUrl, ScriptedAnswer.Reply("{\"result\":1}"), ScriptedAnswer.Reply("{\"result\":1}"));
        var goals = f.Container.Resolve<IGoalsSystem>();

        Assert.True(goals.Reach("Tier_1"));
        Assert.False(goals.HasReached("tier_1"));
        Assert.True(goals.Reach("tier_1"));
        f.RunUntilIdle();

        // Both ids arrive unchanged and in the order reached, so nothing on the way lowers their
        // case or merges them.
        Assert.Equal(new[] { "Tier_1", "tier_1" }, f.Scripted.Requests.Select(r => (string)JObject.Parse(r.Field("data"))["goal_id"]!));
    }

    [Fact]
    public void AMarkThatCannotBeStored_IsNotReported_AndTheGoalCanBeReachedLater()
    {
        using var f = Fixture();
        f.Scripted.Answer(ReachUrl, ScriptedAnswer.Reply("{\"result\":1}"));
        var goals = f.Container.Resolve<IGoalsSystem>();
        // The mark has to be stored before anything is sent. With writes failing, Reach gives
        // false, logs a line and sends nothing, which leaves the goal free to be reached once
        // writes work again.
        _preferences.FailWrites = true;

        Assert.False(goals.Reach("tier_3"));
        f.RunUntilIdle();
        Assert.Empty(f.Scripted.Requests);
        Assert.Contains(f.Log.Lines, l => l.Text.StartsWith("Goal tier_3 could not be marked as reached"));

        _preferences.FailWrites = false;
        Assert.True(goals.Reach("tier_3"));
        f.RunUntilIdle();
        Assert.Single(f.Scripted.Requests);
    }

    [Fact]
    public void AnyStoredValue_CountsAsReached()
    {
        // The value is 0 on purpose: the presence of the key decides, not its number, so a check
        // such as GetInt(key) > 0 would break this.
        _preferences.SetInt("goal-old", 0);
        var goals = new GoalSystem(new LocalPersistentDataService(_preferences, new Dwellara.Tests.Kernel.TestDoubles.CapturingLog()), new FailingRemote());

        Assert.True(goals.HasReached("old"));
        Assert.False(goals.Reach("old"));
    }

    /// <summary>
    /// Turns any send into a test failure, which proves that Reach on a marked goal stops before
    /// the remote.
    /// </summary>
    private sealed class FailingRemote : IRemoteService
    {
        public void Reach(string id) => throw new Xunit.Sdk.XunitException("nothing should be sent");
    }
}
