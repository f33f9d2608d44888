namespace Dwellara.Engine.Devices;

/// <summary>A short message of a simulated service, e.g. a local notification that came due.</summary>
public sealed record StandInToast(DeviceService Service, string Title, string Text, double Seconds = StandInToast.DefaultSeconds)
{
    public const double DefaultSeconds = 4;
}
