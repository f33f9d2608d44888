/*
 * Prepares a server whose replies are scripted, so that login tests can run a whole boot and read
 * back what happened. The constructor adds the login's settings to the server fixture and then
 * subscribes to the bus, so login events land in the same trace as the server's own entries. A
 * test scripts replies built with Reply or Failure, calls Boot, and then checks the trace, the
 * login errors, the requests and the loaded resources.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.User;
using Dwellara.Tests.Data;
using Newtonsoft.Json.Linq;

namespace Dwellara.Tests.Server.User;

/// <summary>
/// The server-link fixture with the login's parts in place: scripted replies for register, login, the bucket and the
/// refresh, and a trace that also lists the login's bus events.
/// </summary>
internal sealed class LoginFixture : IDisposable
{
    public const string BundleName = "gamedata.json";
    public const string GameDataText = "{\"gameData\":{\"resources\":{\"gold\":{\"id\":\"gold\",\"initial\":100},\"gems\":{\"id\":\"gems\",\"premium\":true}}}}";
    /// <summary>
    /// Shares no resource id with the text above, so the loaded ids show which of the two texts was
    /// used.
    /// </summary>
    public const string OtherGameDataText = "{\"gameData\":{\"resources\":{\"wood\":{\"id\":\"wood\"}}}}";

    public static readonly string RegisterUrl = ServerLinkFixture.Url("User/Register");
    public static readonly string LoginUrl = ServerLinkFixture.Url("User/Login");
    public static readonly string RefreshUrl = ServerLinkFixture.Url("GameData/Refresh");
    public static readonly string BucketUrl = ServerLinkFixture.BaseUrl + "bucket/" + BundleName;
    public static readonly string GeoIpUrl = ServerLinkFixture.BaseUrl + "json.gp";

    public LoginFixture(ServerLinkFixture.Options? options = null, TableBuiltInResources? builtIn = null)
    {
        // Set before the server is built, because the options below pass it on.
        BuiltIn = builtIn ?? new TableBuiltInResources();
        var given = options ?? new ServerLinkFixture.Options();
        // Kept aside because the copy below puts its own SceneBindings in place of the caller's.
        var more = given.SceneBindings;
        // The copy leaves the caller's options unchanged. Its BuiltInTexts come from the builtIn
        // argument, so a value set in the options is replaced. The caller's bindings run last,
        // after the two settings objects are bound.
        Server = new ServerLinkFixture(given with
        {
            BuiltInTexts = BuiltIn,
            SceneBindings = b =>
            {
                b.Instance(TaskSettings);
                b.Instance(GameSettings);
                more?.Invoke(b);
            },
        });
        Server.Bus.SubscribeToGlobalBus<LoginOkEvent>(_ => Trace.Add("LoginOk"));
        Server.Bus.SubscribeToGlobalBus<LoginErrorEvent>(e =>
        {
            var error = (LoginErrorEvent)e;
            // The event is kept whole as well as traced, and Boot uses the length of this list to
            // notice a new error.
            LoginErrors.Add(error);
            Trace.Add($"LoginError {error.result} {error.errorCode}");
        });
        Server.Bus.SubscribeToGlobalBus<EventUserLoaded>(_ => Trace.Add("UserLoaded"));
    }

    public ServerLinkFixture Server { get; }
    public TableBuiltInResources BuiltIn { get; }
    public TaskManagerSettings TaskSettings { get; } = new();
    public GameSettings GameSettings { get; } = new();
    public List<LoginErrorEvent> LoginErrors { get; } = new();
    /// <summary>
    /// The same list as the server's, so login events and server entries keep their order relative
    /// to each other.
    /// </summary>
    public List<string> Trace => Server.Trace;
    public ScriptedWebTransport Scripted => Server.Scripted;

    public static string Md5(string text) => ContentBundleResources.Md5(text);

    /// <summary>A register or login reply naming the bundle with this crc.</summary>
    public static string Reply(string idUser = "u-1", string crc = "", string session = "S-1", int time = 1_700_000_000,
        string resources = "{\"gold\":100,\"gems\":0}", string extra = "")
    {
        // When no crc is given, the reply carries the MD5 of GameDataText, which matches a bucket
        // that serves that text; pass another crc to make them differ. The idUser and resources
        // arguments are pasted into JSON text, so resources must be valid JSON and idUser must
        // need no escaping.
        var reply = new JObject
        {
            ["result"] = 1,
            ["errorCode"] = 99,
            ["session"] = session,
            ["time_reference"] = time,
            ["gameDataBundle"] = new JObject { ["bundleName"] = BundleName, ["crc"] = crc.Length > 0 ? crc : Md5(GameDataText) },
            ["player"] = JObject.Parse("{\"id_user\":\"" + idUser + "\",\"resources\":" + resources + "}"),
        };
        if (extra.Length > 0)
        {
            // Works on top-level members and replaces them whole: an extra of {"player":{}} drops
            // the id and the resources instead of merging with them.
            foreach (var member in JObject.Parse(extra).Properties())
                reply[member.Name] = member.Value;
        }
        return reply.ToString(Newtonsoft.Json.Formatting.None);
    }

    public static string Failure(int errorCode) => "{\"result\":0,\"errorCode\":" + errorCode + "}";

    /// <summary>The game data the model holds now: its resource ids, in order.</summary>
    public IReadOnlyList<string> Resources => Server.Static.Resources.ToList();

    /// <summary>
    /// Creates and injects the task without starting it, so a test can still change things before
    /// it calls WaitDependencies.
    /// </summary>
    public TaskLoginOrRegister CreateLoginTask()
    {
        var task = new GameObject("TaskLoginOrRegister").AddComponent<TaskLoginOrRegister>();
        Server.Container.Inject(task);
        return task;
    }

    /// <summary>Starts the task and runs frames until it completed or a login error was posted, then a few more.</summary>
    public TaskLoginOrRegister Boot()
    {
        var task = CreateLoginTask();
        // Counted before the start, so errors from an earlier boot in the same test do not end the
        // wait, while one posted during the start does.
        var errors = LoginErrors.Count;
        task.WaitDependencies();
        // Stops after 1200 frames even if neither happens, so a test should still check
        // IsCompleted or the errors.
        Server.Host.RunUntil(() => task.IsCompleted || LoginErrors.Count > errors, 1200);
        Server.Step(10);
        return task;
    }

    /// <summary>
    /// The filter runs each time the result is enumerated, so a sequence kept from before a step
    /// also shows the requests sent after it.
    /// </summary>
    public IEnumerable<ScriptedRequest> RequestsTo(string url) => Scripted.Requests.Where(r => r.Url == url);

    /// <summary>
    /// The request carries its payload as JSON text in the form field named data, which is parsed
    /// here so that tests can read single members.
    /// </summary>
    public static JObject Data(ScriptedRequest request) => JObject.Parse(request.Field("data"));

    public void Dispose() => Server.Dispose();
}
