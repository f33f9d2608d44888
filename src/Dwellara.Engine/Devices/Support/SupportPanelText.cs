namespace Dwellara.Engine.Devices.Support;

/// <summary>What the desktop's support panel shows besides the screen: the FAQ text and where players write to.</summary>
public sealed record SupportPanelText
{
    public string FaqText { get; init; } = "";
    public string ContactAddress { get; init; } = "";
}
