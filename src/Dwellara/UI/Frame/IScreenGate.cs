namespace Dwellara.UI.Frame;

/// <summary>A screen that opens only when the game allows it (a calendar before its unlock does not).</summary>
public interface IScreenGate
{
    bool CanOpen { get; }
}
