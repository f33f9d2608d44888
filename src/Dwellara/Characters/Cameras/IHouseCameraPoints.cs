using Dwellara.Engine.Objects;

namespace Dwellara.Characters.Cameras;

/// <summary>What the camera reads of a house: the point it looks from and the four markers that bound its street.</summary>
public interface IHouseCameraPoints
{
    Transform? GetCameraPosition();

    /// <summary>Left, right, down and up; anything but four means the house has no street bounds.</summary>
    Transform?[] GetStreetBoundPositions();
}
