using System.Collections.Generic;
using System.Numerics;

namespace Dwellara.Game.Save;

/// <summary>The owned decorations by dynamic id, in the order they are owned; also the form of a career area's starting decorations.</summary>
public sealed class DecorationSystemPersistentModel
{
    public Dictionary<string, DecorationPersistentModel> decorations = new();
}

/// <summary>One owned decoration: where it stands ("storage" when in no room), how it is turned and which shadow pieces show.</summary>
public sealed class DecorationPersistentModel
{
    public const string StorageRoomId = "storage";

    public string? dynamicId;
    public string? staticId;
    public string? roomId = StorageRoomId;
    public Vector3 position;

    /// <summary>Euler angles in degrees, each in 0 to 360.</summary>
    public Vector3 rotationEuler;

    /// <summary>Shadow positions of the decoration's view, as integers: bottom 0, front 1, right 2, back 3, left 4.</summary>
    public List<int> activeShadows = new();
}
