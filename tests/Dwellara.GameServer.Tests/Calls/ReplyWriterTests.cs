/*
 * Checks that ReplyWriter sends the same text that its ToText gives, encoded as UTF-8 and with the
 * matching length and content type. Write runs one reply against an in-memory HTTP context and
 * returns what arrived; one test feeds it difficult texts in sequence, the other many replies at
 * once.
 */
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Dwellara.GameServer.Calls;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Xunit;

namespace Dwellara.GameServer.Tests.Calls;

public sealed class ReplyWriterTests
{
    /// <summary>
    /// The long rows put characters of several bytes deep into the text; the last one has 160,000
    /// characters before escaping.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "quotes \" and \\ back, \n\r\t\b\f and \u0001 \u001f controls",
        "Zoë 😀 \u2028 \u2029 \u0085 <tag> & 'single'",
        "lone high \uD83D in the middle",
        "ends in a lone high \uD83D",
        "lone low \uDE00 too",
        new string('s', 5000) + "😀" + new string('x', 5000),
        string.Concat(Enumerable.Repeat("😀é\"", 40_000)),
    };

    /// <summary>Each reply is the serializer's text as UTF-8, byte for byte, with its length; a large one and a small one after it alike.</summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public async Task TheReply_IsTheSerializersTextInUtf8_WithItsLength(string text)
    {
        // A short reply between two longer ones would reveal leftovers if anything were carried
        // over from the one before.
        foreach (var reply in new object[] { new TextReply { Message = text }, CommandReply.Failure(7), new TextReply { Message = text + "!" } })
        {
            var (bytes, length, type) = await Write(reply);

            // A lone surrogate has no UTF-8 form, so this encoder writes U+FFFD for it, and the
            // reply must do the same.
            Assert.Equal(new UTF8Encoding(false).GetBytes(ReplyWriter.ToText(reply)), bytes);
            Assert.Equal(bytes.Length, length);
            Assert.Equal("application/json; charset=utf-8", type);
        }
    }

    [Fact]
    public async Task RepliesWrittenAtOnce_EachGetTheirOwnText()
    {
        // Lengths run from 10 to 31,510 characters and neighbours use different letters, so
        // mixed-up text would show.
        var replies = Enumerable.Range(0, 64).Select(i => new TextReply { Message = new string((char)('a' + i % 26), 10 + i * 500) }).ToArray();

        // WhenAll returns results in the order of its tasks, so written[i] belongs to replies[i]
        // whichever finishes first.
        var written = await Task.WhenAll(replies.Select(r => Task.Run(() => Write(r))));

        for (var i = 0; i < replies.Length; i++)
            Assert.Equal(Encoding.UTF8.GetBytes(ReplyWriter.ToText(replies[i])), written[i].Bytes);
    }

    private static async Task<(byte[] Bytes, long? Length, string? Type)> Write(object reply)
    {
        var http = new DefaultHttpContext();
        using var body = new MemoryStream();
        // The default context discards what is written, so a readable stream takes its place.
        http.Response.Body = body;
        await ReplyWriter.WriteAsync(http, reply);
        return (body.ToArray(), http.Response.ContentLength, http.Response.ContentType);
    }

    private sealed class TextReply : CommandReply
    {
        [JsonProperty("message")]
        public string Message { get; init; } = "";
    }
}
