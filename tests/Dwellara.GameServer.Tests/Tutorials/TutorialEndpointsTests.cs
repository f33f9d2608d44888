/*
 * Tests the Progress/Set command, which stores how far an account has come in a tutorial, called a
 * chapter in the request. The tests send a level through Set, then check the level echoed in the
 * reply, the one carried by a later login, and the number of rows in template_progress. Chapters
 * come from two sources with different ranges: the tutorial files, which go from 0 to their number
 * of steps, and the template's tutorial rows, which go from 0 to 100000.
 */
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Tutorials;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Tutorials;

public sealed class TutorialEndpointsTests
{
    /// <summary>
    /// Reads the limit from the content folder's tutorial files, so the tests follow the content
    /// when a tutorial gains or loses steps.
    /// </summary>
    private static int StepsOf(string tutorial) =>
        TutorialFiles.ReadSteps(Path.Combine(Repository.Content, TutorialFiles.FolderName))[tutorial];

    /// <summary>
    /// Gives null when any part of the path is missing, so a test can also assert that nothing was
    /// stored.
    /// </summary>
    private static int? Level(JObject reply, string chapter) => (int?)reply["dynamicData"]?["progress"]?[chapter]?["currentLevel"];

    /// <summary>
    /// Chapter and level are plain objects so that a test can send a fraction or a word where a
    /// whole number belongs.
    /// </summary>
    private static Task<JObject> Set(TestServer server, string session, object chapter, object level) =>
        server.Call("Progress/Set", new { session, chapter, current_level = level });

    [Fact]
    public async Task ALevel_IsStored_EchoedInTheReply_AndInTheNextLogin()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // The number of steps is itself the highest level accepted; one more is among the refusals
        // below.
        var steps = StepsOf("BuyBed");

        var reply = await Set(server, account.Session, "BuyBed", steps);
        var login = await server.Login(account.Id);

        Assert.Equal((1, ErrorCodes.None), ((int)reply["result"]!, (int)reply["errorCode"]!));
        Assert.Equal(steps, Level(reply, "BuyBed"));
        Assert.Equal("BuyBed", (string?)reply["dynamicData"]!["progress"]!["BuyBed"]!["id"]);
        Assert.Equal(steps, Level(login.Reply, "BuyBed"));
        Assert.Equal(1, server.Count("template_progress"));
    }

    [Fact]
    public async Task WhileTheTemplateIsServed_TheLoginStillCarriesTheTutorialsLevel()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Server:TemplateDataName"] = "template.json" });
        var account = await server.Register();

        await Set(server, account.Session, "ShowStylistMenu", 2);
        var login = await server.Login(account.Id);

        Assert.Equal(2, Level(login.Reply, "ShowStylistMenu"));
    }

    [Fact]
    public async Task ALevel_IsNeverLowered()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var steps = StepsOf("DecorateRoom");

        await Set(server, account.Session, "DecorateRoom", steps);
        // A lower level is no error: the call succeeds, keeps the stored level and echoes that one
        // instead of the 1 that was sent.
        var lower = await Set(server, account.Session, "DecorateRoom", 1);
        var login = await server.Login(account.Id);

        Assert.Equal(1, (int)lower["result"]!);
        Assert.Equal(steps, Level(lower, "DecorateRoom"));
        Assert.Equal(steps, Level(login.Reply, "DecorateRoom"));
    }

    /// <summary>
    /// Spoils one thing per row and keeps the other valid, so the refusal can be traced to it: the
    /// empty chapter comes with level 0, and the bad levels come with the known chapter "BuyBed".
    /// The first text only labels the row in a failure message.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "an unknown chapter", "NotATutorial", 1 },
        new object[] { "the empty chapter", "", 0 },
        new object[] { "a chapter differing in case", "buybed", 1 },
        new object[] { "a level above the steps", "BuyBed", StepsOf("BuyBed") + 1 },
        new object[] { "a negative level", "BuyBed", -1 },
        new object[] { "a level that is not a whole number", "BuyBed", 1.5 },
        new object[] { "a level that is not a number", "BuyBed", "five" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ABadChapterOrLevel_IsRefusedWithACode_AndNothingIsStored(string what, object chapter, object level)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var reply = await Set(server, account.Session, chapter, level);

        Assert.True(ErrorCodes.BadParameters == (int)reply["errorCode"]!, what);
        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(0, server.Count("template_progress"));
    }

    [Fact]
    public async Task ACallNamingAnotherAccount_OrWithoutAValidSession_IsRefused_AndTheOtherAccountKeepsNothing()
    {
        await using var server = await TestServer.StartAsync();
        var mine = await server.Register();
        var other = await server.Register();

        // The session belongs to one account and id_user names another. The server must refuse the
        // mismatch, not quietly pick one of the two.
        var naming = await server.Call("Progress/Set", new { session = mine.Session, id_user = other.Id, chapter = "BuyBed", current_level = 1 });
        var noSession = await server.Call("Progress/Set", new { session = "0123456789abcdef0123456789abcdef", chapter = "BuyBed", current_level = 1 });
        // A valid call from the first account, so that the single row counted at the end is known
        // to be its own and the two refused calls left none.
        await Set(server, mine.Session, "BuyBed", 2);
        var otherLogin = await server.Login(other.Id);

        Assert.Equal(ErrorCodes.BadParameters, (int)naming["errorCode"]!);
        Assert.Equal(ErrorCodes.ResultSessionNotFound, (int)noSession["errorCode"]!);
        Assert.Null(Level(otherLogin.Reply, "BuyBed"));
        Assert.Equal(1, server.Count("template_progress"));
    }

    [Fact]
    public async Task EveryTutorialFile_IsAChapter_AcceptedFrom0ToItsSteps()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var files = TutorialFiles.ReadSteps(Path.Combine(Repository.Content, TutorialFiles.FolderName));

        // Pins the number of shipped tutorials; adding or removing a tutorial file means changing
        // it.
        Assert.Equal(10, files.Count);
        foreach (var (chapter, steps) in files)
        {
            // Level 0 has to be sent first. As levels are not lowered, sending it after the last
            // step would echo the last step.
            Assert.Equal(0, Level(await Set(server, account.Session, chapter, 0), chapter));
            // Sends the level as text, which is accepted when it spells a whole number, unlike
            // "five" in the refusals.
            Assert.Equal(steps, Level(await Set(server, account.Session, chapter, steps.ToString(System.Globalization.CultureInfo.InvariantCulture)), chapter));
        }
    }

    [Theory]
    [InlineData("tutorial_example_sales")]
    [InlineData("tutorial_track_example_sales")]
    public async Task ATemplateTutorialsRow_IsStoredFrom0To100000_EchoedAndNeverLowered(string chapter)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var zero = await Set(server, account.Session, chapter, 0);
        var done = await Set(server, account.Session, chapter, 100000);
        var lower = await Set(server, account.Session, chapter, 2);
        // One above the top of the range is refused, not cut down to 100000. The login and the row
        // count below show that the stored level stays as it was, in a single row.
        var above = await Set(server, account.Session, chapter, 100001);
        var login = await server.Login(account.Id);

        Assert.Equal((0, 100000, 100000), (Level(zero, chapter), Level(done, chapter), Level(lower, chapter)));
        Assert.Equal(ErrorCodes.BadParameters, (int)above["errorCode"]!);
        Assert.Equal(100000, Level(login.Reply, chapter));
        Assert.Equal(1, server.Count("template_progress"));
    }

    /// <summary>
    /// The rows cover a prefix with no name after it, a name the template does not have, a prefix
    /// in capitals and a name without its prefix.
    /// </summary>
    [Theory]
    [InlineData("tutorial_")]
    [InlineData("tutorial_track_")]
    [InlineData("tutorial_no_such_tutorial")]
    [InlineData("tutorial_track_no_such_tutorial")]
    [InlineData("TUTORIAL_example_sales")]
    [InlineData("example_sales")]
    public async Task ARowOfNoTemplateTutorial_IsRefused(string chapter)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        // Level 1 lies within the range of the rows that are accepted, so only the chapter can be
        // the reason for the refusal.
        var reply = await Set(server, account.Session, chapter, 1);

        Assert.Equal((0, ErrorCodes.BadParameters), ((int)reply["result"]!, (int)reply["errorCode"]!));
        Assert.Equal(0, server.Count("template_progress"));
    }
}
