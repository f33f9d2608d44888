/*
 * Runs the server as a child process on a temporary data folder, kills it while eight accounts
 * save in parallel, then opens the same folder through TestServer and reads the saves back. Each
 * saver notes the last save number the server acknowledged, and that note is what the stored save
 * is judged against. The order matters: every account is registered before the savers start, and
 * the process must be gone before the folder is opened again.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Dwellara.GameServer.Tests.Storage;

/// <summary>The server as its own process, killed without warning while it saves.</summary>
public sealed class KillTests
{
    /// <summary>
    /// Applied twice, each time as a fresh limit: to the process answering, and to every account
    /// getting its first acknowledgement.
    /// </summary>
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task EverySaveAcknowledgedBeforeAKill_IsThereAfterTheRestart()
    {
        using var data = new TempFolder();
        // Picked before the start because the child is told its port on the command line and the
        // client below needs the same number.
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { typeof(GameServerHost).Assembly.Location, "--urls", $"http://127.0.0.1:{port}", "--data", data.Path, "--content", Repository.Content })
            start.ArgumentList.Add(arg);
        start.Environment["DWELLARA_Server__SigningSecret"] = TestServer.Secret;
        using var process = Process.Start(start)!;
        // A redirected stream has to be drained, or the child would block on writing once the pipe
        // is full. The handlers throw the text away.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // One slot per account, written only by that account's saver. Zero means nothing
        // acknowledged yet, as save numbers start at 1.
        var acknowledged = new long[8];
        var accounts = new List<(string Id, string Session)>();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
            // A loaded machine starts the process slowly: the wait is bounded by time, not by a count of tries.
            var up = DateTime.UtcNow + StartPatience;
            while (true)
            {
                try
                {
                    await http.GetStringAsync("health");
                    break;
                }
                catch (HttpRequestException) when (DateTime.UtcNow < up)
                {
                    await Task.Delay(50);
                }
            }
            for (var i = 0; i < acknowledged.Length; i++)
            {
                var reply = await Call(http, "User/Register", new { device = "Kill Test", lang = "EN", country = "US", IDFA = "" });
                accounts.Add(((string)reply["player"]!["id_user"]!, (string)reply["session"]!));
            }

            using var stop = new CancellationTokenSource();
            var savers = Enumerable.Range(0, acknowledged.Length).Select(i => Task.Run(async () =>
            {
                for (long n = 1; !stop.IsCancellationRequested; n++)
                {
                    try
                    {
                        var reply = await Call(http, "Save/SaveData", new { session = accounts[i].Session, data_time = "1", data_name = "Save.bytes", body = Body(i, n) });
                        // Noted only once the reply has been read, so a save cut off by the kill
                        // never counts as acknowledged.
                        if ((int)reply["result"]! == 1)
                            Volatile.Write(ref acknowledged[i], n);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or Newtonsoft.Json.JsonException)
                    {
                        // The kill shows up here as a broken connection or an unreadable reply,
                        // which is the normal end of a saver. Any other exception surfaces in
                        // Task.WhenAll.
                        return;
                    }
                }
            })).ToArray();
            // The kill comes while every account is saving: once each has had a save acknowledged, a little later.
            var saving = DateTime.UtcNow + StartPatience;
            while (DateTime.UtcNow < saving && Enumerable.Range(0, acknowledged.Length).Any(i => Volatile.Read(ref acknowledged[i]) == 0) && savers.All(t => !t.IsCompleted))
                await Task.Delay(20);
            await Task.Delay(TimeSpan.FromSeconds(1));
            process.Kill();
            await process.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(savers);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }

        // Without this, an account with no acknowledged save would pass the last comparison
        // trivially, since any stored number is at least 0.
        Assert.All(acknowledged, n => Assert.True(n > 0));
        await using var server = await TestServer.StartAsync(dataPath: data, inMemory: false);
        for (var i = 0; i < accounts.Count; i++)
        {
            var login = await server.Login(accounts[i].Id);
            var body = (string)(await server.Call("Save/LoadData", new { session = login.Session, data_name = "Save.bytes" }))["body"]!;
            var stored = long.Parse(body.Split(':')[1], CultureInfo.InvariantCulture);
            // Rebuilding the whole body from its number catches a save that was cut short or
            // belongs to another account.
            Assert.Equal(Body(i, stored), body);
            // More than the acknowledged number is allowed: save 8 may be on disk although the
            // kill came before its reply, leaving 7 noted here.
            Assert.True(stored >= acknowledged[i], $"account {i}: save {acknowledged[i]} was acknowledged, {stored} was kept");
        }
    }

    /// <summary>
    /// Account 3's seventh save begins "save:7:3:", so splitting at the colons gives the number at
    /// index 1.
    /// </summary>
    private static string Body(int account, long n) => $"save:{n}:{account}:" + new string('s', 1000);

    private static async Task<Newtonsoft.Json.Linq.JObject> Call(HttpClient http, string command, object parameters)
    {
        var data = TestServer.Data(parameters);
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = TestServer.Sign(data) });
        using var response = await http.PostAsync("index.php/" + command, form);
        return TestServer.Parse(await response.Content.ReadAsStringAsync());
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. Disposing the listener on return releases it
        // for the child to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
