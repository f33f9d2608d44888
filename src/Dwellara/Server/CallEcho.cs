using Newtonsoft.Json;

namespace Dwellara.Server;

/// <summary>The server's echo command.</summary>
public class CallEcho : CallBase
{
    /// <summary>Reply member: what the server echoed.</summary>
    public string message = "";

    public CallEcho()
    {
        command = "echo";
    }

    /// <summary>Adds "voice"; a plain insertion, so set it once per call.</summary>
    [JsonIgnore]
    public string voice
    {
        set => callParameters.Add("voice", value);
    }

    public override void OnTerminatedOk() => base.OnTerminatedOk();

    public override void OnTerminatedFail() => base.OnTerminatedFail();

    public sealed class Factory : CallCreator<CallEcho>
    {
    }
}
