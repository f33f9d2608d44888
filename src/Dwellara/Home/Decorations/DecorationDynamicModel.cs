/*
 * Holds the player's changeable decoration state on top of read-only static rows: where one owned
 * piece stands, and how far a set is collected. A piece's fields are public and written in place
 * by the house and the piece's controller, so the model is the shared record that the visuals are
 * placed from. Save turns that state into a persistent row, and Load puts such a row back into a
 * model already built on the matching static row. Being in storage is no separate flag but a
 * special room id.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Home.Decorations;

/// <summary>Shadow pieces of a decoration's view; <see cref="BOTTOM"/> names none of the four switchable ones.</summary>
public enum eShadowPosition
{
    /// <summary>
    /// Saves hold these numbers, not the names, so renumbering would change the meaning of stored
    /// shadow lists.
    /// </summary>
    BOTTOM = 0,
    FRONT = 1,
    RIGHT = 2,
    BACK = 3,
    LEFT = 4,
}

/// <summary>One owned decoration: its row, its identity among the owned ones and where it stands.</summary>
public sealed class DecorationDynamicModel
{
    public DecorationDynamicModel(DecorationStaticModel staticModel)
    {
        this.staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        // Copies of one static row start with the same id; SetDynamicId or Load must tell them
        // apart before they are looked up by it.
        dynamicId = staticModel.id ?? string.Empty;
    }

    public readonly DecorationStaticModel staticModel;
    public string dynamicId;
    /// <summary>
    /// In the room's own coordinates; the house rewrites a spot that fits the room's grid only as a
    /// world position.
    /// </summary>
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public string roomId = DecorationSystem.STORAGE_ROOM_ID;
    /// <summary>
    /// The controller stores its caller's list here without copying, so later changes to that list
    /// show up in the model.
    /// </summary>
    public List<eShadowPosition> activeShadows = new();

    public string DynamicId => dynamicId;
    public string StaticId => staticModel.id ?? string.Empty;
    public double StatusPoints => staticModel.statusPoints;
    public DecorationStaticModel.eDecorationType DecorationType => staticModel.decorationType;
    /// <summary>
    /// A missing list reads as empty, so callers can use Count and Contains without a null check.
    /// </summary>
    public IReadOnlyList<DecorationStaticModel.eFilterType> FilterTypes =>
        (IReadOnlyList<DecorationStaticModel.eFilterType>?)staticModel.filterTypes ?? Array.Empty<DecorationStaticModel.eFilterType>();
    public string? IconName => staticModel.iconName;
    public string? SetId => staticModel.set;
    public bool InStorage => roomId == DecorationSystem.STORAGE_ROOM_ID;

    public string GetPrefabPath() => "Dwellara/Gameplay/Deco/" + staticModel.prefabPath;

    public void SetDynamicId(string id) => dynamicId = id ?? throw new ArgumentNullException(nameof(id));

    // Decorations are never sold.
    public double GetSellPrice() => 0;
    public double GetSellPriceForGems() => 0;
    public double GetSellPriceForMoney() => 0;

    /// <summary>The saved row: rotation as Euler degrees, each in 0 to 360.</summary>
    public DecorationPersistentModel Save()
    {
        var euler = Quat.EulerAngles(rotation);
        var shadows = new List<int>(activeShadows.Count);
        foreach (var s in activeShadows)
            shadows.Add((int)s);
        return new DecorationPersistentModel
        {
            dynamicId = dynamicId,
            staticId = StaticId,
            roomId = roomId,
            position = position,
            rotationEuler = new Vector3(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z)),
            activeShadows = shadows,
        };
    }

    /// <summary>Takes a saved row of the same static id; a row of another one is refused with the given message and copies nothing.</summary>
    public bool Load(DecorationPersistentModel saved, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(saved);
        // Checked before any field is written, so a refused row leaves the model as it was.
        if (!string.Equals(saved.staticId, StaticId, StringComparison.Ordinal))
        {
            refusal = "#Decoration# Tried to load persistent data of " + saved.staticId + " into dynamic model of " + StaticId;
            return false;
        }
        refusal = null;
        // A row without an id keeps the current one, while a row without a room goes to storage.
        if (!string.IsNullOrEmpty(saved.dynamicId))
            dynamicId = saved.dynamicId;
        roomId = string.IsNullOrEmpty(saved.roomId) ? DecorationSystem.STORAGE_ROOM_ID : saved.roomId;
        position = saved.position;
        rotation = Quat.Euler(saved.rotationEuler);
        activeShadows = new List<eShadowPosition>();
        foreach (var s in saved.activeShadows ?? new List<int>())
        {
            // Numbers outside the enum are dropped: a saved 1, 9, 4 loads as FRONT, LEFT.
            if (Enum.IsDefined(typeof(eShadowPosition), s))
                activeShadows.Add((eShadowPosition)s);
        }
        return true;
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps its sign, so -450 gives -90 and then 270.
        var d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        // A tiny negative angle plus 360 can round to exactly 360 in a float; it becomes 0,
        // keeping the result below 360.
        return d >= 360f ? 0f : d;
    }
}

/// <summary>The player's progress in one decoration set: the distinct members owned, in first-owned order.</summary>
public sealed class DecorationSetDynamicModel
{
    private readonly Func<string, string>? _text;

    public DecorationSetDynamicModel(DecorationSetStaticModel staticModel, Func<string, string>? text = null)
    {
        this.staticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
        _text = text;
    }

    public readonly DecorationSetStaticModel staticModel;
    public int setCount;
    /// <summary>
    /// Stays free of duplicates only while ids are added through Own.
    /// </summary>
    public readonly List<string> decorations = new();

    public string Id => staticModel.id ?? string.Empty;
    public string? AreaId => staticModel.area;
    public string? GachaId => staticModel.gacha_id;
    public int AvailableDecorationsCount => decorations.Count;
    public string Name => _text?.Invoke(Id) ?? Id;
    public string IconName => "icon_filter_" + Id.ToLowerInvariant();
    /// <summary>
    /// Without a text lookup, the quoted text is the key itself.
    /// </summary>
    public string Description => "\"" + (_text?.Invoke(GameTextKeys.DecorationSetDescription(Id)) ?? GameTextKeys.DecorationSetDescription(Id)) + "\"";

    /// <summary>0 for a set no catalogue row names.</summary>
    public float Progress => setCount == 0 ? 0f : AvailableDecorationsCount / (float)setCount;
    public string ProgressInText => AvailableDecorationsCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + setCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void Own(string staticId)
    {
        // A second copy of an owned decoration adds nothing, so progress counts different members,
        // not pieces.
        if (!decorations.Contains(staticId))
            decorations.Add(staticId);
    }
}
