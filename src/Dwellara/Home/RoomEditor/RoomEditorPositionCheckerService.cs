using System.Numerics;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Physics;
using Dwellara.Home.Editor;
using static Dwellara.Home.RoomEditor.FurnitureEditorElement;

namespace Dwellara.Home.RoomEditor;

/// <summary>
/// Where furniture may stand: an overlap test of the piece's box against the scene, with rules by furniture type.
/// Objects on the blocking layer stop every piece but carpets.
/// </summary>
public sealed class RoomEditorPositionCheckerService : IElementPositionCheckerService
{
    public const int _MAX_RESULTS = 16;
    public const int BlockingLayer = 12;
    public const string CharacterId = "Character";
    public const string NoBoxLine = "ElementCheckerOverlapColliders only supports BoxCollider in IEditorElements";
    public const float CharacterRadius = 0.45f;

    private static readonly bool[,] Incompatible =
    {
        //            STANDARD WALL_DECO CARPET WALL_BLOCKER
        /* STANDARD */ { true, false, false, true },
        /* WALL_DECO */ { false, true, false, true },
        /* CARPET */ { false, false, true, false },
        /* WALL_BLOCKER */ { true, true, false, true },
    };

    private readonly ILog? _log;
    private int _overlapMask = Physics.AllLayers;
    private Collider[] _results = new Collider[_MAX_RESULTS];

    public RoomEditorPositionCheckerService(ILog? log = null) => _log = log;

    public void Initialize(int overlapMask)
    {
        _overlapMask = overlapMask;
        _results = new Collider[_MAX_RESULTS];
    }

    public static bool AreCollidersIncompatible(eFurnitureType a, eFurnitureType b) => Incompatible[(int)a, (int)b];

    public bool CheckValid(IEditorElement element)
    {
        var box = element.GetCollider();
        if (box is null)
        {
            _log?.Error(NoBoxLine);
            return true;
        }
        var furniture = element as FurnitureEditorElement;
        var center = furniture?.GetColliderPosition() ?? box.transform.TransformPoint(box.center);
        var found = Physics.OverlapBoxNonAlloc(center, box.size * 0.5f, _results, element.GetRotation(), _overlapMask);
        return CheckResults(found, furniture?.DynamicId ?? box.gameObject.name, furniture?.type ?? eFurnitureType.STANDARD, box);
    }

    /// <summary>A character may stand at a floor point unless it touches the blocking layer, a standard piece or a wall blocker.</summary>
    public bool CheckValidForCharacter(Vector3 position)
    {
        var found = Physics.OverlapSphereNonAlloc(position + Vector3.UnitY * 0.5f, CharacterRadius, _results, _overlapMask);
        return CheckResults(found, CharacterId, eFurnitureType.STANDARD, own: null);
    }

    // The one-hit shortcut only counts when that hit is the piece's own box: a character's sphere has none.
    public bool CheckResults(int totalFound, string id, eFurnitureType type, Collider? own)
    {
        if (totalFound == 0 || (totalFound == 1 && own is not null && ReferenceEquals(_results[0], own)))
            return true;
        for (var i = 0; i < totalFound && i < _results.Length; i++)
        {
            var hit = _results[i];
            if (hit is null || ReferenceEquals(hit, own))
                continue;
            var other = hit.gameObject.GetComponent<FurnitureEditorElement>();
            if (other is null)
            {
                if (type != eFurnitureType.CARPET && hit.gameObject.layer == BlockingLayer)
                    return false;
                continue;
            }
            if (other.DynamicId == id)
                continue;
            if (AreCollidersIncompatible(type, other.type))
                return false;
        }
        return true;
    }
}
