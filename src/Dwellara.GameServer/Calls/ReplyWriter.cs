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

    public static string ToText(object reply) => WireJson.Serialize(Serializer, reply);

    /// <summary>Writes the reply in one piece with its length, so it goes out in one send rather than in chunks.</summary>
    public static Task WriteAsync(HttpContext http, object reply, int statusCode = StatusCodes.Status200OK)
    {
        var bytes = Utf8.GetBytes(ToText(reply));
        http.Response.StatusCode = statusCode;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = bytes.Length;
        return http.Response.Body.WriteAsync(bytes, 0, bytes.Length, http.RequestAborted);
    }
}
