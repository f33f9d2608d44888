namespace Dwellara.Engine.Devices;

public enum StandInEdge
{
    Top,
    Bottom,
}

/// <summary>A strip across the screen at one edge, <see cref="Height"/> canvas units high (a banner).</summary>
public sealed record StandInStrip(string Id, string Service, string Text, float Height, StandInEdge Edge);
