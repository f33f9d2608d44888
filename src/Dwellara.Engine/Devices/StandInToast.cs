namespace Dwellara.Engine.Devices;

/// <summary>A short message of a stand-in that goes away by itself, e.g. a local notification that came due.</summary>
public sealed record StandInToast(string Service, string Title, string Text, float Seconds = StandInToast.DefaultSeconds)
{
    public const float DefaultSeconds = 4f;
}
