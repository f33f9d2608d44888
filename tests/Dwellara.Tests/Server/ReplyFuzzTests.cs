/*
 * Feeds broken server replies to CallRefresh and checks how the client copes. Run takes scripted
 * answers from NextReply and steps frames inside the fixture, while the loopback test sends
 * similar replies through FuzzPeer over a real socket. Both follow the same path for each reply:
 * take a snapshot with State, clear the trace, send, wait for the end, then let Classify read the
 * trace and compare the state. Failures are gathered in lists and asserted after the loop, so one
 * bad reply does not hide the rest.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using System.Text;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Web;
using Dwellara.Server.Calls;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;
using Xunit.Abstractions;

namespace Dwellara.Tests.Server;

/// <summary>
/// Malformed replies to a call that merges the player record and the live state: every one ends in exactly one
/// classified outcome and one callback, nothing hangs or throws out of the frame, and a reply the client refuses
/// leaves the player's state as it was. DWELLARA_FUZZ_REPLIES sets how many (a few hundred by default).
/// </summary>
public sealed class ReplyFuzzTests
{
    /// <summary>
    /// The scripted answers are registered under this address, so it has to stay the one
    /// CallRefresh posts to.
    /// </summary>
    private const string Command = "Friends/Refresh";
    /// <summary>
    /// The trailing spaces are part of the match: they separate the outcome's name from what
    /// follows it in a trace line.
    /// </summary>
    private static readonly string[] Outcomes = { "success ", "server error ", "client error ", "proxy error " };

    private readonly ITestOutputHelper _output;

    public ReplyFuzzTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void MalformedReplies_AreEachClassifiedOnce_WithoutCrashOrHang()
    {
        var run = Run();
        Assert.Empty(run.Crashes);
        Assert.Empty(run.Hangs);
        Assert.Empty(run.Unclassified);
    }

    /// <summary>
    /// Makes a run of its own, but with the same seed, so its reply numbers match those of the test
    /// above.
    /// </summary>
    [Fact]
    public void RefusedReply_ChangesNoPlayerState() => Assert.Empty(Run().Changed);

    /// <summary>
    /// Each entry starts with a label that gives the reply's number, kind and shortened text. A
    /// reply that hangs or crashes is not classified, so it does not appear in the last two lists.
    /// </summary>
    private sealed record FuzzRun(List<string> Crashes, List<string> Hangs, List<string> Unclassified, List<string> Changed);

    private FuzzRun Run()
    {
        // A value that is missing, unreadable, zero or negative falls back to 300.
        var count = int.TryParse(Environment.GetEnvironmentVariable("DWELLARA_FUZZ_REPLIES"), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;
        // The fixed seed makes reply number i the same in each run. Adding or removing a draw
        // anywhere in NextReply shifts all the replies after it, so a number from an old failure
        // then points to a different reply.
        var random = new SeededRandom(4801);
        // The limit lets a hanging reply end as a timed-out call, well before the frame budget
        // below would count it as a hang.
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { RequestTimeoutSeconds = 2 });
        f.Settings.session = "S-FUZZ";
        // Both starting values differ from the SILVER and 5 in Merged, so a merge from a refused
        // reply shows up as a change of state.
        f.User.arena_rank = "GOLD";
        f.User.video_reward_steps = 3;

        var crashes = new List<string>();
        var hangs = new List<string>();
        var unclassified = new List<string>();
        var changed = new List<string>();
        var kinds = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            var (kind, answer, text) = NextReply(random);
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
            // Taken anew for each reply, because an earlier reply that read well may have changed
            // the state for good.
            var before = State(f);
            f.Trace.Clear();
            f.Scripted.ClearAnswers();
            // The same answer is given three times, so if the call asks again it meets the same
            // broken reply and not an unanswered address.
            f.Scripted.Answer(ServerLinkFixture.Url(Command), answer, answer, answer);
            var label = $"#{i} {kind}: {Shorten(text)}";
            try
            {
                f.Send(f.Create<CallRefresh>());
                // The slowest scripted reply takes 399 frames, so running out of 2000 frames
                // points to a call that does not end.
                f.RunUntilIdle(maxFrames: 2000);
            }
            catch (TimeoutException)
            {
                hangs.Add(label);
                continue;
            }
            catch (Exception e)
            {
                crashes.Add(label + " -> " + e.GetType().Name + ": " + e.Message);
                continue;
            }

            Classify(f, before, label, unclassified, changed);
        }

        _output.WriteLine($"replies {count}: crashes {crashes.Count}, hangs {hangs.Count}, unclassified {unclassified.Count}, " +
            $"player state changed by a refused reply {changed.Count}");
        _output.WriteLine("kinds: " + string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}")));
        // Prints at most 20 failures, crashes first; the counts above still cover them all.
        foreach (var line in crashes.Concat(hangs).Concat(unclassified).Concat(changed).Take(20))
            _output.WriteLine(line);
        return new FuzzRun(crashes, hangs, unclassified, changed);
    }

    /// <summary>
    /// The same replies from a real socket on loopback, plus what only a socket can do: a body cut short of its
    /// declared length, a connection closed without an answer, a peer that never answers, a body sent a few bytes at
    /// a time. DWELLARA_FUZZ_LOOPBACK sets how many (a few dozen by default).
    /// </summary>
    [Fact]
    public void MalformedRepliesOverLoopback_AreEachClassifiedOnce_AndARefusedOneChangesNoPlayerState()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("DWELLARA_FUZZ_LOOPBACK"), NumberStyles.Integer,
            CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 30;
        var random = new SeededRandom(4802);
        // Declared before the fixture and so disposed after it: the client is gone before the peer
        // stops.
        using var peer = new FuzzPeer();
        // Half a second keeps the replies that never come cheap, since each of them costs the full
        // timeout.
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = $"http://127.0.0.1:{peer.Port}/",
            RequestTimeoutSeconds = 0.5,
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
        f.Settings.session = "S-FUZZ";

        var crashes = new List<string>();
        var hangs = new List<string>();
        var unclassified = new List<string>();
        var changed = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var (kind, body) = NextSocketReply(random);
            // Set before the call is sent, because the peer looks up what to answer once the
            // request has arrived.
            peer.Next = (kind, body);
            var before = State(f);
            f.Trace.Clear();
            var label = $"#{i} {kind}: {Shorten(body)}";
            try
            {
                f.Send(f.Create<CallRefresh>());
                // Waits for a callback and for an empty engine, since either one alone could come
                // first. The ten seconds are far above the request timeout, so running out of them
                // means a hang and not a slow reply.
                RealTime.StepUntil(label, () => f.Trace.Any(t => t.StartsWith("ok ", StringComparison.Ordinal) || t.StartsWith("fail ", StringComparison.Ordinal))
                    && f.Engine.InFlightCount == 0, () => f.Step(), patience: TimeSpan.FromSeconds(10));
                // Three more frames give a second callback or outcome the chance to reach the
                // trace, where Classify would count it.
                f.Step(3);
            }
            catch (TimeoutException)
            {
                hangs.Add(label);
                continue;
            }
            catch (Exception e)
            {
                crashes.Add(label + " -> " + e.GetType().Name + ": " + e.Message);
                continue;
            }
            Classify(f, before, label, unclassified, changed);
        }

        _output.WriteLine($"loopback replies {count}: crashes {crashes.Count}, hangs {hangs.Count}, unclassified {unclassified.Count}, " +
            $"player state changed by a refused reply {changed.Count}, connections {peer.Connections}");
        foreach (var line in crashes.Concat(hangs).Concat(unclassified).Concat(changed).Take(20))
            _output.WriteLine(line);
        Assert.Empty(crashes);
        Assert.Empty(hangs);
        Assert.Empty(unclassified);
        Assert.Empty(changed);
    }

    /// <summary>
    /// The upper bound of Range is exclusive, so 4 and 5 both mean "body": two draws in six,
    /// against one for each socket fault. NextReply is drawn even when its answer goes unused.
    /// </summary>
    private static (string Kind, string Body) NextSocketReply(IRandom random)
    {
        var kind = random.Range(0, 6) switch
        {
            0 => "cut short",
            1 => "closed",
            2 => "never answers",
            3 => "trickle",
            _ => "body",
        };
        // The scripted kinds that are plain bodies; the peer's own kinds carry a reply that reads well when whole.
        var (_, answer, _) = NextReply(random);
        // A scripted hang has no body to send, so it becomes the peer's own way of not answering.
        if (kind == "body" && answer.Hangs)
            kind = "never answers";
        // Only the text of a scripted answer is carried over. The peer sends status 200 whatever
        // the answer had, and random bytes that are not valid UTF-8 arrive as replacement
        // characters.
        var body = kind == "body" ? Encoding.UTF8.GetString(answer.Body) : ValidReply(random);
        return (kind, body);
    }

    /// <summary>A one-connection-at-a-time HTTP peer on loopback that answers each request as told.</summary>
    private sealed class FuzzPeer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _serving;
        private int _connections;

        public FuzzPeer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _serving = Task.Run(ServeAsync);
        }

        public int Port { get; }
        public int Connections => Volatile.Read(ref _connections);
        /// <summary>
        /// Written by the test thread and read by the connection tasks. Kind and body travel in one
        /// reference, so a reader cannot see the kind of one reply with the body of another; a
        /// value tuple could not be volatile.
        /// </summary>
        public volatile Tuple<string, string>? Current;

        public (string Kind, string Body) Next
        {
            set => Current = Tuple.Create(value.Kind, value.Body);
        }

        /// <summary>
        /// Accepts until the token is cancelled or the listener stops, both of which end the loop
        /// through the catch. Each connection is answered in a task of its own, so one that never
        /// answers does not keep the next call from connecting.
        /// </summary>
        private async Task ServeAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception)
                {
                    return;
                }
                // Paired with the Volatile.Read in Connections, because the count is read on the
                // test thread.
                Interlocked.Increment(ref _connections);
                _ = Task.Run(() => AnswerAsync(client));
            }
        }

        private async Task AnswerAsync(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    // The request is read to its end even when no answer follows, since closing a
                    // socket with unread data can reset the connection instead of ending it
                    // plainly.
                    await ReadRequestAsync(stream);
                    var (kind, body) = Current is { } c ? (c.Item1, c.Item2) : ("closed", "");
                    var bytes = Encoding.UTF8.GetBytes(body);
                    // For "cut short" the header promises ten bytes more than the whole body, and
                    // half the body is sent. A 27-byte reply is declared as 37 bytes and 13 of
                    // them arrive.
                    var head = Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\nContent-Length: {bytes.Length + (kind == "cut short" ? 10 : 0)}\r\n\r\n");
                    switch (kind)
                    {
                        case "closed":
                            return;
                        case "never answers":
                            // Holds the connection open until Dispose cancels the token, so the
                            // client's own timeout has to end the call.
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            return;
                        case "trickle":
                            await stream.WriteAsync(head, _stop.Token);
                            // The longest valid reply is 130 bytes, which makes 17 chunks and
                            // about 85 ms of pauses. That stays under the half-second timeout, so
                            // a slow but whole body can still be read; longer replies or pauses
                            // need that sum done again.
                            foreach (var chunk in bytes.Chunk(8))
                            {
                                await stream.WriteAsync(chunk, _stop.Token);
                                await Task.Delay(5, _stop.Token);
                            }
                            return;
                        default:
                            await stream.WriteAsync(head, _stop.Token);
                            await stream.WriteAsync(kind == "cut short" ? bytes[..(bytes.Length / 2)] : bytes, _stop.Token);
                            return;
                    }
                }
                catch (Exception)
                {
                    // The client gave up first, or the peer is stopping.
                }
            }
        }

        /// <summary>
        /// Reads up to the blank line that ends the headers, then as many body bytes as
        /// Content-Length declares. It returns early, without an error, when the client closes the
        /// connection.
        /// </summary>
        private static async Task ReadRequestAsync(NetworkStream stream)
        {
            var buffer = new byte[8192];
            var text = new StringBuilder();
            int headEnd;
            while ((headEnd = text.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)) < 0)
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0)
                    return;
                // ASCII decoding gives one character for each byte, with '?' for those outside its
                // range, so lengths taken from the text are also byte counts.
                text.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            var head = text.ToString()[..headEnd];
            var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            // A request without the header counts as having no body.
            var length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
            // Part of the body may have come with the headers. With 200 bytes read and the headers
            // ending at 150, 46 body bytes are already here, after the 4 bytes of the blank line.
            var have = Encoding.ASCII.GetByteCount(text.ToString()) - headEnd - 4;
            while (have < length)
            {
                var read = await stream.ReadAsync(buffer);
                if (read == 0)
                    return;
                have += read;
            }
        }

        /// <summary>
        /// Cancelling comes first, because it releases both the accept loop and the connections
        /// that never answer. The token source is disposed last, since the loop still reads it
        /// until it has ended.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            try
            {
                _serving.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                // Stopping.
            }
            _stop.Dispose();
        }
    }

    // Exactly one outcome event and one callback; a refused reply leaves the player's records as they were.
    private static void Classify(ServerLinkFixture f, string before, string label, List<string> unclassified, List<string> changed)
    {
        var outcome = f.Trace.Where(t => Outcomes.Any(o => t.StartsWith(o, StringComparison.Ordinal))).ToList();
        var callbacks = f.Trace.Count(t => t.StartsWith("ok ", StringComparison.Ordinal) || t.StartsWith("fail ", StringComparison.Ordinal));
        // Zero, two or a mixed number all fail, so a lost callback is caught as well as a doubled
        // one. The whole trace goes into the message, and the state is not compared for such a
        // reply.
        if (outcome.Count != 1 || callbacks != 1)
        {
            unclassified.Add(label + " -> " + string.Join(" | ", f.Trace));
            return;
        }
        // Refused by the client: unreadable, a proxy page, no answer. A reply that reads well is the server's word,
        // merged whatever its result says.
        var refused = outcome[0].StartsWith("client error ", StringComparison.Ordinal)
            || outcome[0].StartsWith("proxy error ", StringComparison.Ordinal)
            || outcome[0].StartsWith("server error 4 ", StringComparison.Ordinal);
        // The space after "server error 4 " keeps codes such as 40 from counting as refused. Other
        // outcomes are let through, so their changes of state are not reported.
        if (refused && State(f) != before)
            changed.Add(label + " -> " + outcome[0]);
    }

    /// <summary>
    /// Compares the records by their JSON text, so a change in a member that is not serialised goes
    /// unnoticed.
    /// </summary>
    private static string State(ServerLinkFixture f) => f.Json.SerializeObject(f.User) + "\n" + f.Json.SerializeObject(f.Dynamic);

    private static string Shorten(string text) => text.Length <= 160 ? text : text[..160] + "…";

    // The player record and live state members a reply merges, with a valid value each.
    private static readonly (string Member, string Valid)[] Merged =
    {
        ("player", "{\"arena_rank\":\"SILVER\",\"video_reward_steps\":5}"),
        ("dynamicData", "{\"main_player_id\":\"MAIN_PLAYER\"}"),
    };

    /// <summary>
    /// Each entry is well-formed JSON, so what goes wrong is the type or the size of the value and
    /// not the syntax. The same list serves the merged members and the two result fields.
    /// </summary>
    private static readonly string[] WrongValues =
    {
        "\"text\"", "12", "-1", "true", "[]", "[1,\"a\"]", "{\"arena_rank\":{}}", "{\"video_reward_steps\":\"many\"}",
        "{\"video_reward_steps\":1e400}", "{\"video_reward_steps\":99999999999999999999999}", "{\"players\":[1]}",
        "{\"characters\":\"x\"}", "{\"main_player_id\":[]}", "1.7976931348623157e309",
    };

    /// <summary>
    /// Returns the kind for the tally, the answer for the scripted transport and a readable text
    /// for the label. Range gives 0 to 8 here, so default stands for the one number without a case.
    /// </summary>
    private static (string Kind, ScriptedAnswer Answer, string Text) NextReply(IRandom random)
    {
        switch (random.Range(0, 9))
        {
            case 0:
            {
                var text = Pick(random, new[]
                {
                    "<html><body>Blocked by your provider</body></html>", "<!DOCTYPE html><HTML><title>Login</title></HTML>",
                    "<html>", "\n  <html lang=\"en\">captive portal",
                });
                // Half the pages come with status 200, so the client cannot rely on the status to
                // tell a web page from a reply.
                return ("html", ScriptedAnswer.Reply(text, random.Range(0, 2) == 0 ? 200 : 502), text);
            }
            case 1:
            {
                var whole = ValidReply(random);
                // The cut lies before the last character, so at least the closing brace is lost; a
                // cut at 0 leaves an empty body.
                var text = whole[..random.Range(0, whole.Length)];
                return ("truncated", ScriptedAnswer.Reply(text), text);
            }
            case 2:
            {
                // A merged member, or the result fields, of the wrong type; the good members may come first.
                var parts = new List<string>();
                // Picks the one part to spoil: 0 is player, 1 dynamicData, 2 result and 3
                // errorCode. With 1, a good player comes before the bad member, which shows
                // whether a half-read reply has already been merged.
                var bad = random.Range(0, Merged.Length + 2);
                for (var m = 0; m < Merged.Length; m++)
                    parts.Add($"\"{Merged[m].Member}\":{(m == bad ? Pick(random, WrongValues) : Merged[m].Valid)}");
                parts.Add(bad == Merged.Length ? $"\"result\":{Pick(random, WrongValues)}" : "\"result\":1");
                parts.Add(bad == Merged.Length + 1 ? $"\"errorCode\":{Pick(random, WrongValues)}" : "\"errorCode\":99");
                var text = "{" + string.Join(",", parts) + "}";
                return ("wrong type", ScriptedAnswer.Reply(text), text);
            }
            case 3:
            {
                // NaN and Infinity are not standard JSON, though Newtonsoft.Json reads them.
                // 2147483648 is one above the largest int.
                var text = "{" + $"\"player\":{{\"video_reward_steps\":{Pick(random, new[] { "1e400", "-1e400", "2147483648", "-99999999999999999999", "1.5", "NaN", "Infinity" })}}},\"result\":1,\"errorCode\":99" + "}";
                return ("huge number", ScriptedAnswer.Reply(text), text);
            }
            case 4:
            {
                var chars = ValidReply(random).ToCharArray();
                // Makes one to five replacements. The set has 12 characters, which the 12 in Range
                // must follow. A replacement may leave the JSON valid, for instance inside a
                // string, so this kind does not have to be refused.
                for (var k = random.Range(1, 6); k > 0; k--)
                    chars[random.Range(0, chars.Length)] = "{}[]\",:\\0 aé"[random.Range(0, 12)];
                var text = new string(chars);
                return ("mutated json", ScriptedAnswer.Reply(text), text);
            }
            case 5:
            {
                var bytes = new byte[random.Range(0, 64)];
                for (var b = 0; b < bytes.Length; b++)
                    bytes[b] = (byte)random.Range(0, 256);
                // The label uses hexadecimal, because the 0 to 63 random bytes may not be readable
                // as text.
                return ("bytes", ScriptedAnswer.Bytes(bytes), Convert.ToHexString(bytes));
            }
            case 6:
                return ("hanging peer", ScriptedAnswer.Hang(), "(hangs)");
            case 7:
            {
                var text = ValidReply(random);
                // The delay is 30 to 399 frames, and it has to stay below the frame budget in Run.
                return ("slow peer", ScriptedAnswer.Reply(text, frames: random.Range(30, 400)), text);
            }
            default:
            {
                // Mixes bodies that are not a reply object with ones that are, such as a plain
                // refusal with result 0. The 5000 open brackets test nesting depth and the 400
                // digits test a number too long for the usual types.
                var text = Pick(random, new[]
                {
                    "", " ", "null", "[]", "\"ok\"", "{}{}", "{\"result\":1}trailing", "{\"result\":0,\"errorCode\":6}",
                    "{\"result\":1,\"errorCode\":99,\"player\":null}", "\uFEFF{\"result\":1}", new string('[', 5000),
                    "{\"result\":" + new string('9', 400) + "}",
                });
                return ("odd body", ScriptedAnswer.Reply(text, random.Range(0, 3) == 0 ? 500 : 200), text);
            }
        }
    }

    /// <summary>
    /// Reports success each time, and adds each merged member with an even chance, so the shortest
    /// result is the 27-character object with the two result fields alone.
    /// </summary>
    private static string ValidReply(IRandom random)
    {
        var builder = new StringBuilder("{\"result\":1,\"errorCode\":99");
        foreach (var (member, valid) in Merged)
        {
            if (random.Range(0, 2) == 0)
                builder.Append(",\"").Append(member).Append("\":").Append(valid);
        }
        return builder.Append('}').ToString();
    }

    private static T Pick<T>(IRandom random, IReadOnlyList<T> items) => items[random.Range(0, items.Count)];
}
