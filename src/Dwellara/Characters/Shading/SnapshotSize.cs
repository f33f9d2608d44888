using System;

namespace Dwellara.Characters.Shading;

/// <summary>The size of a snapshot texture: the screen divided by the downsampling, halves to the even neighbour.</summary>
public static class SnapshotSize
{
    public static int Of(int screenPixels, int resolutionDownsampling)
    {
        if (resolutionDownsampling <= 0)
            throw new ArgumentOutOfRangeException(nameof(resolutionDownsampling), resolutionDownsampling, "The downsampling must be positive.");
        return (int)Math.Round(screenPixels / (double)resolutionDownsampling, MidpointRounding.ToEven);
    }
}
