/*
 * Checks that HttpSheetFeedSource returns the body of a successful response and turns an error
 * status into a SheetFeedException. A stub handler under a real HttpClient gives a fixed answer
 * and remembers the requested address, so no request reaches the network.
 */
using System.Net;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Dwellara.Shared.Rules.Parsers;
using Xunit;

namespace Dwellara.Shared.Tests.Rules.Parsers;

public sealed class HttpSheetFeedSourceTests
{
    private sealed class StubHandler : HttpMessageHandler
    {
        private readonly HttpStatusCode status;
        private readonly string body;

        public StubHandler(HttpStatusCode status, string body)
        {
            this.status = status;
            this.body = body;
        }

        /// <summary>
        /// Stays null until a request is sent. AbsoluteUri holds the escaped form, which can be
        /// compared directly with the address text given to the source.
        /// </summary>
        public string? RequestedUri { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            RequestedUri = request.RequestUri!.AbsoluteUri;
            // The answer is already complete, so a caller that blocks on the task does not wait.
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }

    [Fact]
    public void Success_ReturnsTheBodyOfTheAddressAsked()
    {
        var handler = new StubHandler(HttpStatusCode.OK, """{"feed":{}}""");
        var source = new HttpSheetFeedSource(new HttpClient(handler));
        var address = RecordedSheetFeeds.AddressOf("book", 1);

        Assert.Equal("""{"feed":{}}""", source.GetFeedText(address));
        Assert.Equal(address, handler.RequestedUri);
    }

    [Fact]
    public void ErrorStatus_FailsWithTheStatusAndAddress()
    {
        var source = new HttpSheetFeedSource(new HttpClient(new StubHandler(HttpStatusCode.NotFound, "missing")));
        var address = RecordedSheetFeeds.AddressOf("book", 1);

        var error = Assert.Throws<SheetFeedException>(() => source.GetFeedText(address));

        // The error must carry the address as well as the status code, so a failing sheet can be
        // identified.
        Assert.Equal(address, error.Address);
        Assert.Contains("404", error.Message);
    }
}
