/*
 * Sends one echo call through the real HTTP transport to a small listener in the same process and
 * checks both ends. The listener task reads the form, checks its signature with the shipped secret
 * and answers, while the test thread steps frames until the callback has run and the task has
 * finished. What arrived is kept in a Received record, which the assertions read afterwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Shared.Protocol;
using Dwellara.Shared.Settings;
using Dwellara.Tests.Kernel.TestDoubles;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class LoopbackServerCallTests
{
    /// <summary>
    /// Fields is a list, not a dictionary, so the order of the form fields and any repeated name
    /// stay visible to the assertions.
    /// </summary>
    private sealed record Received(string Method, string Path, string? ContentType, IReadOnlyList<KeyValuePair<string, string>> Fields);

    [Fact]
    public void EchoCall_PostsARealSignedForm_AndReadsTheReply()
    {
        var configuration = SettingsConfiguration.Build(RepositoryFiles.SettingsDirectory());
        var client = ServerLinkSettings.Read(configuration);
        // Deciphers the shipped hash separately from the client's own settings object, so the
        // listener checks the signature with a secret it worked out for itself.
        Assert.True(StringCipher.TryDecrypt(client.SigningHash, client.SigningKey, out var secret));
        var checker = new CallSecuritySigner(new FixedSigningSecret(secret));

        var port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        Received? received = null;
        var serving = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            var fields = new List<KeyValuePair<string, string>>();
            foreach (var pair in body.Split('&'))
            {
                // Splits at the first '=' before decoding, because a decoded value may hold '=' or
                // '&' itself.
                var at = pair.IndexOf('=');
                fields.Add(new(WebUtility.UrlDecode(pair[..at]), WebUtility.UrlDecode(pair[(at + 1)..])));
            }
            received = new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType, fields);
            var signed = fields.Count == 2 && checker.Check(fields[0].Value, fields[1].Value);
            var voice = (string?)JObject.Parse(fields[0].Value)["voice"];
            // The reply depends on the signature, so a badly signed form ends in the failure
            // callback and not in a matching message.
            var reply = signed
                ? $"{{\"result\":1,\"errorCode\":99,\"message\":\"{voice} back\"}}"
                : "{\"result\":0,\"errorCode\":10}";
            var bytes = Encoding.UTF8.GetBytes(reply);
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });

        using var f = new ServerLinkFixture(new ServerLinkFixture.Options
        {
            ServerBaseUrl = $"http://127.0.0.1:{port}/",
            SigningKey = client.SigningKey,
            SigningHash = client.SigningHash,
            Transport = fixture => new HttpClientWebTransport(fixture.Host.Engine.MainThread),
        });
        // The exact body expected below has no session in it, so setting one here also shows that
        // echo does not send it.
        f.Settings.session = "S-LOOP";
        var echo = f.Create<CallEcho>();
        echo.voice = "hello there";
        string? heard = null;
        var failed = false;

        echo.Send(c => heard = c.message, _ => failed = true);
        // The transport is given the engine's main thread, so frames must be stepped for the
        // callback to run. Waiting for the listener task too means that received has been written
        // before it is read.
        RealTime.StepUntil("The loopback echo", () => (heard is not null || failed) && serving.IsCompleted, () => f.Step());
        Assert.True(serving.IsCompletedSuccessfully, "the loopback server did not answer");

        Assert.False(failed, $"result {echo.result}, code {echo.errorCode}");
        Assert.Equal("hello there back", heard);
        Assert.Equal((1, 99), (echo.result, echo.errorCode));
        Assert.NotNull(received);
        Assert.Equal(("POST", "/index.php/echo", "application/x-www-form-urlencoded"), (received.Method, received.Path, received.ContentType));
        Assert.Equal(new[] { "data", "data2" }, new[] { received.Fields[0].Key, received.Fields[1].Key });
        // Compared as text, so the order counts: the call's own field first, then the four common
        // ones.
        Assert.Equal("{\"voice\":\"hello there\",\"version\":0.1,\"protocol_version\":2,\"os\":\"ANDROID\",\"time_zone_diff\":0}",
            received.Fields[0].Value);
        // Works the signature out again from the text that arrived, so it covers what was really
        // sent and not what the client meant to send.
        Assert.Equal(checker.Md5(received.Fields[0].Value + secret), received.Fields[1].Value);
        Assert.Contains("success echo", f.Trace);
    }

    /// <summary>
    /// Port 0 asks the system for an unused port, whose number can be read only after Start. The
    /// probe is stopped before returning so that the listener can bind to the same number.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
