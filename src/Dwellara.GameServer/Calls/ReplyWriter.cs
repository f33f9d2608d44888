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

    // Small enough that the text writer's own buffers stay off the large-object heap.
    private const int WriterChars = 2048;

    public static string ToText(object reply) => WireJson.Serialize(Serializer, reply);

    /// <summary>
    /// Writes the reply in one piece with its length, so it goes out in one send rather than in chunks. The JSON goes
    /// straight into pooled bytes: a loaded save is neither made into reply text nor copied into a new array.
    /// </summary>
    public static async Task WriteAsync(HttpContext http, object reply, int statusCode = StatusCodes.Status200OK)
    {
        using var bytes = new PooledBytes();
        using (var text = new StreamWriter(bytes, Utf8, WriterChars, leaveOpen: true))
            WireJson.Serialize(Serializer, reply, text);
        http.Response.StatusCode = statusCode;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = bytes.Length;
        await http.Response.Body.WriteAsync(bytes.Written, http.RequestAborted);
    }

    /// <summary>A write-only stream over arrays of the shared pool, given back when disposed.</summary>
    private sealed class PooledBytes : Stream
    {
        private byte[] _buffer = ArrayPool<byte>.Shared.Rent(4096);
        private int _length;

        public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, _length);

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _length;

        public override long Position
        {
            get => _length;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (_length + buffer.Length > _buffer.Length)
            {
                var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + buffer.Length));
                _buffer.AsSpan(0, _length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = larger;
            }
            buffer.CopyTo(_buffer.AsSpan(_length));
            _length += buffer.Length;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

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
