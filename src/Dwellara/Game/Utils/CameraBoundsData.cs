using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Game.Utils;

/// <summary>The game camera's movement bounds (two corners) and its start point.</summary>
[Serializable]
public sealed class CameraBoundsData
{
    public Transform? BoundA;
    public Transform? BoundB;
    public Transform? InitialPosition;
}
