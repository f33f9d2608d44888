namespace Dwellara.Server;

/// <summary>Debug settings of the request engine. The engine receives them but no step consults them.</summary>
public sealed record WebCallJsonEngineSettings
{
    public float SendDelay { get; init; }

    public float ReceiveDelay { get; init; }

    public bool ForceCallReply { get; init; }

    public string ForcedCallReplyContent { get; init; } = "NO_CONTENT";
}
