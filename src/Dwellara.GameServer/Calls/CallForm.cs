/*
 * Turns a request body into a FormRead that holds either both fields or a refusal with its HTTP
 * status. ReadAsync checks declared size, media type and charset before touching the body, then
 * hands over to ReadUrlEncoded, which buffers the whole body for Parse, or to ReadMultipart, which
 * goes section by section. Both paths decode text through Text and feed a CallFields, whose Result
 * decides whether the two fields were given properly. Apart from cancellation by a departed
 * caller, failures while reading the body come back as refusals and not as exceptions.
 */
using System;
using System.Buffers;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Dwellara.GameServer.Calls;

/// <summary>
/// Reads the "data" and "data2" fields of a call's form, URL-encoded or multipart. Each field is decoded as strict
/// UTF-8, so a field that is not text is refused rather than changed; a form in any other charset is refused.
/// </summary>
internal static class CallForm
{
    private const int MaxFields = 64;
    private const string UrlEncoded = "application/x-www-form-urlencoded";
    private const string Multipart = "multipart/form-data";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static async Task<FormRead> ReadAsync(HttpContext http, int maxBytes)
    {
        var request = http.Request;
        // A body sent without a length has a null ContentLength, which makes this comparison
        // false; the limits applied during reading have to catch that case.
        if (request.ContentLength > maxBytes)
            return FormRead.Refused(StatusCodes.Status413PayloadTooLarge, "body too large");
        var limit = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The limit can be set only before reading of the body begins, after which the feature is
        // read-only. The server then enforces maxBytes itself, and its 413 exception is caught
        // below.
        if (limit is { IsReadOnly: false })
            limit.MaxRequestBodySize = maxBytes;
        // The header parsed once: the request's own form check would parse it again.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var mediaType)
            || !(mediaType.MediaType.Equals(UrlEncoded, StringComparison.OrdinalIgnoreCase) || mediaType.MediaType.Equals(Multipart, StringComparison.OrdinalIgnoreCase)))
            return FormRead.Refused(StatusCodes.Status415UnsupportedMediaType, "not a form");
        var charset = HeaderUtilities.RemoveQuotes(mediaType.Charset);
        // A missing charset is taken as UTF-8. Quotes are removed first, so charset="utf-8" passes
        // too.
        if (charset.HasValue && !charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
            return FormRead.Refused(StatusCodes.Status415UnsupportedMediaType, "charset " + CallEndpoints.ForLog(charset.Value ?? "") + " is not read");

        try
        {
            return mediaType.MediaType.Equals(UrlEncoded, StringComparison.OrdinalIgnoreCase)
                ? await ReadUrlEncoded(request, maxBytes)
                : await ReadMultipart(http, mediaType, maxBytes);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return FormRead.Refused(StatusCodes.Status413PayloadTooLarge, "body too large");
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // Rethrown ahead of the general catch, so that a caller who hung up is not treated as
            // having sent a malformed form. HandleCall's filter lets it pass as well, and no reply
            // is attempted.
            throw;
        }
        catch (Exception e)
        {
            // Whatever the caller sent, reading it is never the server's fault.
            return FormRead.Refused(StatusCodes.Status400BadRequest, "malformed form (" + e.GetType().Name + ")");
        }
    }

    private static async Task<FormRead> ReadUrlEncoded(HttpRequest request, int maxBytes)
    {
        var declared = request.ContentLength;
        // The cast to int cannot overflow, since ReadAsync has already refused lengths above
        // maxBytes. With a declared length of 0 the loop below does not run, and Parse gets an
        // empty body.
        var buffer = ArrayPool<byte>.Shared.Rent(declared is > 0 and var length ? (int)length : 4096);
        try
        {
            var size = 0;
            // With its length given, the body is read to that length without asking once more for its end.
            while (size != declared)
            {
                if (size == buffer.Length)
                {
                    if (size >= maxBytes)
                        return FormRead.Refused(StatusCodes.Status413PayloadTooLarge, "body too large");
                    // Doubles the buffer, but asks for no more than one byte above the limit,
                    // enough to notice an overrun. With maxBytes 10000, a full 8192-byte buffer
                    // leads to a request for 10001 bytes, not 16384.
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, size * 2));
                    buffer.AsSpan(0, size).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    // The finally block returns whichever array buffer refers to, so the old one
                    // is returned above and replaced here; each array goes back to the pool once.
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(size), request.HttpContext.RequestAborted);
                if (read == 0)
                    break;
                size += read;
                // Checked after each read because the pool may hand out an array longer than
                // requested, leaving room to read past maxBytes.
                if (size > maxBytes)
                    return FormRead.Refused(StatusCodes.Status413PayloadTooLarge, "body too large");
            }
            return Parse(buffer.AsSpan(0, size));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The fields of a URL-encoded body: '&amp;'-separated key=value pairs, '+' for a space, %XX for a byte.</summary>
    internal static FormRead Parse(ReadOnlySpan<byte> body)
    {
        var found = new CallFields();
        var fields = 0;
        while (!body.IsEmpty)
        {
            var end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? ReadOnlySpan<byte>.Empty : body[(end + 1)..];
            // Empty pairs, as in "data=a&&data2=b", are skipped without counting towards
            // MaxFields.
            if (pair.IsEmpty)
                continue;
            if (++fields > MaxFields)
                return FormRead.Refused(StatusCodes.Status400BadRequest, "too many fields");

            // Only the first '=' separates, so "data=x=y" gives the value "x=y". A pair with no
            // '=' is a key with an empty value, which still counts as given.
            var equals = pair.IndexOf((byte)'=');
            // Keys are decoded before they are compared, so "d%61ta" is the same field as "data"
            // and giving both is noticed as a repeat.
            var key = Decode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Decode(pair[(equals + 1)..]);
            if (key is null || value is null)
                return FormRead.Refused(StatusCodes.Status400BadRequest, "a field is not UTF-8 text");
            found.Add(key, value);
        }
        return found.Result();
    }

    /// <summary>The decoded text; null when its bytes are not UTF-8.</summary>
    private static string? Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IndexOfAny((byte)'%', (byte)'+') < 0)
            return Text(encoded);
        // Decoding never lengthens the input, so its own length is enough room. Bytes are
        // collected first and read as UTF-8 afterwards, because one character may span several
        // escapes: "%C3%A9" becomes two bytes and then "é".
        var bytes = ArrayPool<byte>.Shared.Rent(encoded.Length);
        try
        {
            var n = 0;
            for (var i = 0; i < encoded.Length; i++)
            {
                var b = encoded[i];
                // A '%' without two hex digits after it stays as it is: "5%" remains "5%", while
                // "a%2Bb+c" becomes "a+b c".
                if (b == '+')
                    b = (byte)' ';
                else if (b == '%' && i + 2 < encoded.Length && HexValue(encoded[i + 1]) is var high and >= 0 && HexValue(encoded[i + 2]) is var low and >= 0)
                {
                    b = (byte)(high * 16 + low);
                    i += 2;
                }
                bytes[n++] = b;
            }
            return Text(bytes.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static string? Text(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>The fields of a multipart form, each decoded as strict UTF-8 as well.</summary>
    private static async Task<FormRead> ReadMultipart(HttpContext http, MediaTypeHeaderValue mediaType, int maxBytes)
    {
        var boundary = HeaderUtilities.RemoveQuotes(mediaType.Boundary);
        if (StringSegment.IsNullOrEmpty(boundary))
            return FormRead.Refused(StatusCodes.Status400BadRequest, "malformed form");
        // When a section exceeds one of these limits the reader throws InvalidDataException, which
        // ReadAsync reports as a malformed form with status 400.
        var reader = new MultipartReader(boundary.Value!, http.Request.Body) { BodyLengthLimit = maxBytes, HeadersCountLimit = 16 };
        var found = new CallFields();
        var fields = 0;
        while (await reader.ReadNextSectionAsync(http.RequestAborted) is { } section)
        {
            if (++fields > MaxFields)
                return FormRead.Refused(StatusCodes.Status400BadRequest, "too many fields");
            if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition)
                || !disposition.DispositionType.Equals("form-data", StringComparison.OrdinalIgnoreCase))
                return FormRead.Refused(StatusCodes.Status400BadRequest, "malformed form");
            if (section.ContentType is { } type && MediaTypeHeaderValue.TryParse(type, out var sectionType)
                && HeaderUtilities.RemoveQuotes(sectionType.Charset) is { HasValue: true } sectionCharset
                && !sectionCharset.Equals("utf-8", StringComparison.OrdinalIgnoreCase))
                return FormRead.Refused(StatusCodes.Status415UnsupportedMediaType, "charset " + CallEndpoints.ForLog(sectionCharset.Value ?? "") + " is not read");

            using var bytes = new MemoryStream();
            await section.Body.CopyToAsync(bytes, http.RequestAborted);
            // GetBuffer avoids a copy but returns the whole internal array, which may be longer
            // than what was written, so it is cut to Length.
            var value = Text(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
            if (value is null)
                return FormRead.Refused(StatusCodes.Status400BadRequest, "a field is not UTF-8 text");
            // A section without a name gives null here, and Add ignores it like any other unknown
            // name.
            found.Add(HeaderUtilities.RemoveQuotes(disposition.Name).Value, value);
        }
        return found.Result();
    }
}

/// <summary>Collects "data" and "data2" as a form's fields are read; each must be given once.</summary>
internal struct CallFields
{
    /// <summary>
    /// Null means not yet given, so an empty value still counts as given. The struct changes in
    /// place: keep it in one local variable, as fields added to a copy would be lost.
    /// </summary>
    private string? _data;
    private string? _signature;
    private bool _twice;

    public void Add(string? name, string value)
    {
        if (name == "data")
        {
            // A repeat is remembered, not refused at once; Result then rejects the form even when
            // both values are equal, so neither copy is silently preferred.
            _twice |= _data != null;
            _data = value;
        }
        else if (name == "data2")
        {
            _twice |= _signature != null;
            _signature = value;
        }
    }

    public readonly FormRead Result() => _twice || _data is null || _signature is null
        ? FormRead.Refused(StatusCodes.Status400BadRequest, "data and data2 must each be given once")
        : new FormRead(_data, _signature, null);
}

/// <summary>The two fields of a call's form, or why it was refused.</summary>
internal sealed record FormRead(string Data, string Signature, (int Status, string Reason)? Refusal)
{
    /// <summary>
    /// Data and Signature are only empty placeholders here, so callers must look at Refusal before
    /// using them, as Process does.
    /// </summary>
    public static FormRead Refused(int status, string reason) => new("", "", (status, reason));
}
