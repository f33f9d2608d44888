using System.Text;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Calls;

/// <summary>Writes replies as compact JSON with the wire settings.</summary>
internal static class ReplyWriter
{
    private static readonly JsonSerializer Serializer = WireJson.CreateSerializer(WireJson.CreateSettings());

    public static string ToText(object reply) => WireJson.Serialize(Serializer, reply);

    public static Task WriteAsync(HttpContext http, object reply, int statusCode = StatusCodes.Status200OK)
    {
        http.Response.StatusCode = statusCode;
        http.Response.ContentType = "application/json; charset=utf-8";
        return http.Response.WriteAsync(ToText(reply), Encoding.UTF8);
    }
}
