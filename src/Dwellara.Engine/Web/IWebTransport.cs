using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Web;

/// <summary>
/// HTTP requests polled from the main thread. Each call returns at once; the operation's <c>isDone</c> turns true at
/// step 3 of a later frame, never inside the call.
/// </summary>
public interface IWebTransport
{
    /// <summary>
    /// POSTs the fields as an "application/x-www-form-urlencoded" body, in the given order. With a
    /// <paramref name="timeout"/>, a request still unanswered after it ends as a <see cref="WebResult.ConnectionError"/>.
    /// </summary>
    WebOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> orderedFields, TimeSpan? timeout = null);

    /// <summary>GETs the address; the body is read as UTF-8 text (and kept as bytes).</summary>
    WebOperation GetText(string url, TimeSpan? timeout = null);

    /// <summary>GETs the address; the body is kept as bytes (and readable as UTF-8 text).</summary>
    WebOperation GetBytes(string url, TimeSpan? timeout = null);
}
