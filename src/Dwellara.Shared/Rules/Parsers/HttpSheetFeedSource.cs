/*
 * Issues one blocking GET per call through an HttpClient that the caller supplies and keeps
 * ownership of, and returns the response body as text.
 */
using System;
using System.Net.Http;

#pragma warning disable RS0030 // The authoring tools read feeds synchronously; the game never uses this source.

namespace Dwellara.Shared.Rules.Parsers;

/// <summary>Fetches list feeds over HTTP for the authoring tools; the parsers block on it by design.</summary>
public sealed class HttpSheetFeedSource : ISheetFeedSource
{
    private readonly HttpClient client;

    public HttpSheetFeedSource(HttpClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        this.client = client;
    }

    public string GetFeedText(string address)
    {
        using var response = client.GetAsync(address).GetAwaiter().GetResult();
        // SheetFeed lets this exception type through unchanged, whereas other failures, such as a
        // lost connection, are wrapped there with the address.
        if (!response.IsSuccessStatusCode)
            throw new SheetFeedException(address, $"the service answered {(int)response.StatusCode} {response.ReasonPhrase}.");
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
