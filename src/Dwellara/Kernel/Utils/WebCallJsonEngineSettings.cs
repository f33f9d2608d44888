namespace Dwellara.Kernel.Utils;

/// <summary>Debugging values for the request engine; the shipped game reads none of them.</summary>
public sealed class WebCallJsonEngineSettings
{
    public float SendDelay { get; set; }
    public float ReceiveDelay { get; set; }
    public bool ForceCallReply { get; set; }
    public string ForcedCallReplyContent { get; set; } = "NO_CONTENT";
}
