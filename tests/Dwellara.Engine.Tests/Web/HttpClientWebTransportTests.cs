/*
 * Runs HttpClientWebTransport against real sockets on the local machine. LoopbackServer accepts
 * requests on worker threads, records each one and replies as the test's handler decides, or holds
 * the request open. The transport is built on the engine's main thread object, and its operations
 * finish only while the engine is stepped, so each test starts a request and then calls
 * StepUntilDone before reading the result. Failures of every tested kind are expected as a result
 * on the operation, not as an exception.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Web;
using Xunit;

namespace Dwellara.Engine.Tests.Web;

public sealed class HttpClientWebTransportTests
{
    /// <summary>A loopback HTTP server on a free port that answers from a handler on a worker thread.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Gets the request and its body, and runs on a worker thread. When Hang is true, Status
        /// and Body are ignored and no reply is sent.
        /// </summary>
        private readonly Func<HttpListenerRequest, string, (int Status, string Body, bool Hang)> _handler;
        private readonly CancellationTokenSource _stop = new();

        /// <summary>
        /// The handler is stored and the listener started before Serve runs, since Serve uses both.
        /// </summary>
        public LoopbackServer(Func<HttpListenerRequest, string, (int Status, string Body, bool Hang)> handler)
        {
            _handler = handler;
            Port = FreePort();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            _listener.Start();
            Task.Run(Serve);
        }

        public int Port { get; }
        public string BaseUrl => $"http://127.0.0.1:{Port}/";
        /// <summary>
        /// Filled by worker threads and read by the test thread, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<(string Method, string Path, string? ContentType, string Body)> Received { get; } = new();

        /// <summary>
        /// Binding to port 0 makes the system pick an unused port, which has to be read before the
        /// probe stops. The server listens on it, while the connection-error test uses it as a port
        /// where nobody answers.
        /// </summary>
        public static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        private async Task Serve()
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    // Closing the listener in Dispose makes this wait throw, which is how the loop
                    // normally ends.
                    context = await _listener.GetContextAsync();
                }
                catch (Exception)
                {
                    return;
                }
                // Not awaited, so that a request held open does not keep the next one from being
                // accepted.
                _ = Task.Run(() => Answer(context));
            }
        }

        private async Task Answer(HttpListenerContext context)
        {
            try
            {
                string body;
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    body = await reader.ReadToEndAsync();
                // Recorded before the reply is sent, so a test whose operation has succeeded can
                // read the entry without waiting.
                Received.Enqueue((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType, body));
                var (status, reply, hang) = _handler(context.Request, body);
                if (hang)
                {
                    // This wait ends only by cancellation, which throws into the catch below and
                    // leaves the request unanswered.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var bytes = Encoding.UTF8.GetBytes(reply);
                context.Response.StatusCode = status;
                // The length is in encoded bytes, not characters, and has to be set before the
                // body is written.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception)
            {
                // The listener stopped while a request was open.
            }
        }

        /// <summary>
        /// Cancelling first releases the requests held open; closing then ends the accept loop.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _listener.Close();
        }
    }

    /// <summary>
    /// Alternates short real waits, in which the network can progress, with engine steps, in which
    /// a finished request is applied. The 20-second limit turns a request that never ends into a
    /// failure instead of a stuck test run.
    /// </summary>
    private static void StepUntilDone(TestEngine t, WebOperation operation)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!operation.isDone)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The web operation did not finish.");
            Thread.Sleep(5);
            t.Host.Step();
        }
    }

    /// <summary>
    /// Quotes, braces, a colon and a space make the first value depend on correct escaping.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Form =
    {
        new("data", "{\"voice\":\"hi there\"}"),
        new("data2", "sig"),
    };

    [Fact]
    public void PostForm_SendsTheFieldsAsAFormBody_AndFinishesOnlyAtAFrameStep()
    {
        using var server = new LoopbackServer((_, body) => (200, "echo:" + body, false));
        using var t = new TestEngine();
        var transport = new HttpClientWebTransport(t.Engine.MainThread);

        var operation = transport.PostForm(server.BaseUrl + "index.php/echo", Form);
        // Leaves ample time for the local reply to arrive while no frame is stepped; the operation
        // must still be pending.
        Thread.Sleep(300);
        Assert.False(operation.isDone);
        StepUntilDone(t, operation);

        Assert.Equal(WebResult.Success, operation.result);
        Assert.Equal(200, operation.responseCode);
        Assert.Null(operation.error);
        // The space becomes a plus sign, and the braces, quotes and colon become percent codes.
        var expectedBody = "data=%7B%22voice%22%3A%22hi+there%22%7D&data2=sig";
        Assert.Equal("echo:" + expectedBody, operation.text);
        Assert.True(server.Received.TryDequeue(out var received));
        Assert.Equal(("POST", "/index.php/echo", "application/x-www-form-urlencoded", expectedBody), received);
    }

    [Fact]
    public void ErrorStatus_IsAProtocolError_WithTheBodyKept()
    {
        using var server = new LoopbackServer((_, _) => (500, "{\"result\":0}", false));
        using var t = new TestEngine();
        var transport = new HttpClientWebTransport(t.Engine.MainThread);

        var operation = transport.GetText(server.BaseUrl + "anything");
        StepUntilDone(t, operation);

        Assert.Equal(WebResult.ProtocolError, operation.result);
        Assert.Equal(500, operation.responseCode);
        // The body has to survive an error status both as text and as raw bytes.
        Assert.Equal("{\"result\":0}", operation.text);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"result\":0}"), operation.bytes);
    }

    [Fact]
    public void NothingListening_IsAConnectionError()
    {
        using var t = new TestEngine();
        var transport = new HttpClientWebTransport(t.Engine.MainThread);

        // FreePort has already released the port, so the connection fails before any status exists
        // and the response code stays 0.
        var operation = transport.PostForm($"http://127.0.0.1:{LoopbackServer.FreePort()}/index.php/echo", Form);
        StepUntilDone(t, operation);

        Assert.Equal(WebResult.ConnectionError, operation.result);
        Assert.Equal(0, operation.responseCode);
        Assert.False(string.IsNullOrEmpty(operation.error));
    }

    [Fact]
    public void UnansweredRequest_WithATimeOut_IsAConnectionError()
    {
        using var server = new LoopbackServer((_, _) => (200, "", true));
        using var t = new TestEngine();
        var transport = new HttpClientWebTransport(t.Engine.MainThread);

        // The 300 ms limit is far below the 20 seconds of StepUntilDone, so the transport's own
        // timeout has to end the wait.
        var operation = transport.PostForm(server.BaseUrl + "slow", Form, TimeSpan.FromMilliseconds(300));
        StepUntilDone(t, operation);

        Assert.Equal(WebResult.ConnectionError, operation.result);
        // A timeout shares its result value with other connection failures; the error text is what
        // tells them apart.
        Assert.Equal(HttpClientWebTransport.TimeoutError, operation.error);
    }

    [Fact]
    public void Abort_CancelsAnUnansweredRequest()
    {
        using var server = new LoopbackServer((_, _) => (200, "", true));
        using var t = new TestEngine();
        var transport = new HttpClientWebTransport(t.Engine.MainThread);

        var operation = transport.GetBytes(server.BaseUrl + "slow");
        // Gives the request time to get under way, so that the abort meets one in progress.
        Thread.Sleep(100);
        operation.Abort();
        // Abort only asks for the end; the result is applied in a later step.
        Assert.False(operation.isDone);
        StepUntilDone(t, operation);

        Assert.Equal(WebResult.Aborted, operation.result);
    }

    [Fact]
    public void MalformedAddress_IsAConnectionError_NotAThrow()
    {
        using var t = new TestEngine();
        var transport = new HttpClientWebTransport(t.Engine.MainThread);

        // The text is not a valid URL, yet the call has to return an operation that reports the
        // failure once stepped.
        var operation = transport.GetText("not an address");
        StepUntilDone(t, operation);

        Assert.Equal(WebResult.ConnectionError, operation.result);
    }
}
