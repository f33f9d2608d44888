using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Calls;

/// <summary>
/// A reply to a call: "result" (1 success, 0 failure) and "errorCode" (<see cref="ErrorCodes.None"/> on success),
/// then the command's own members.
/// </summary>
internal class CommandReply
{
    [JsonProperty("result", Order = -3)]
    public int Result { get; init; } = ErrorCodes.ResultOK;

    [JsonProperty("errorCode", Order = -2)]
    public int ErrorCode { get; init; } = ErrorCodes.None;

    public static CommandReply Ok() => new();

    public static CommandReply Failure(int errorCode) => new() { Result = ErrorCodes.ResultFatalError, ErrorCode = errorCode };
}
