using System;
using System.Buffers;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Calls;

/// <summary>Writes replies as compact JSON with the wire settings.</summary>
internal static class ReplyWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly JsonSerializer Serializer = WireJson.CreateSerializer(WireJson.CreateSettings());

    /// <summary>A buffer that grew past this goes back to the pool instead of being kept for the next reply.</summary>
    private const int KeptBytes = 64 * 1024;

    [ThreadStatic]
    private static Utf8Buffer? _kept;

    public static string ToText(object reply) => WireJson.Serialize(Serializer, reply);

    /// <summary>
    /// Writes the reply in one piece with its length, so it goes out in one send rather than in chunks. The JSON is
    /// encoded straight into pooled bytes: a loaded save is neither made into reply text nor copied into a new array.
    /// </summary>
    public static async Task WriteAsync(HttpContext http, object reply, int statusCode = StatusCodes.Status200OK)
    {
        var bytes = _kept ?? new Utf8Buffer();
        _kept = null;
        try
        {
            using (var json = new JsonTextWriter(bytes) { Formatting = Serializer.Formatting, CloseOutput = false, ArrayPool = JsonCharPool.Instance })
                Serializer.Serialize(json, reply);
            bytes.Complete();
            http.Response.StatusCode = statusCode;
            http.Response.ContentType = "application/json; charset=utf-8";
            http.Response.ContentLength = bytes.Length;
            await http.Response.Body.WriteAsync(bytes.Written, http.RequestAborted);
        }
        finally
        {
            // The thread this ends on may already keep one of its own.
            if (bytes.Capacity <= KeptBytes && _kept is null)
            {
                bytes.Clear();
                _kept = bytes;
            }
            else
            {
                bytes.Dispose();
            }
        }
    }

    /// <summary>
    /// A text writer that encodes into an array of the shared pool as it is written to, carrying a surrogate pair
    /// split between two writes over as a stream writer does; used by one reply at a time.
    /// </summary>
    private sealed class Utf8Buffer : TextWriter
    {
        private readonly Encoder _encoder = Utf8.GetEncoder();
        private byte[] _buffer = ArrayPool<byte>.Shared.Rent(4096);
        private int _length;

        public Utf8Buffer()
            : base(System.Globalization.CultureInfo.InvariantCulture)
        {
        }

        public override Encoding Encoding => Utf8;

        public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, _length);

        public int Length => _length;

        public int Capacity => _buffer.Length;

        public override void Write(char value) => Encode(new ReadOnlySpan<char>(in value), flush: false);

        public override void Write(char[] buffer, int index, int count) => Encode(buffer.AsSpan(index, count), flush: false);

        public override void Write(ReadOnlySpan<char> buffer) => Encode(buffer, flush: false);

        public override void Write(string? value) => Encode(value.AsSpan(), flush: false);

        /// <summary>Ends the text: a high surrogate left without its pair is written as the replacement character.</summary>
        public void Complete() => Encode(ReadOnlySpan<char>.Empty, flush: true);

        /// <summary>Empties the buffer for the next reply.</summary>
        public void Clear()
        {
            _length = 0;
            _encoder.Reset();
        }

        private void Encode(ReadOnlySpan<char> chars, bool flush)
        {
            // One more for a high surrogate kept from the write before.
            var most = Utf8.GetMaxByteCount(chars.Length + 1);
            if (_length + most > _buffer.Length)
            {
                var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + most));
                _buffer.AsSpan(0, _length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = larger;
            }
            _length += _encoder.GetBytes(chars, _buffer.AsSpan(_length), flush);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && _buffer.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = Array.Empty<byte>();
            }
            base.Dispose(disposing);
        }
    }
}
