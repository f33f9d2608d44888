using System;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;

namespace Dwellara.Characters.Views;

/// <summary>A worn body part (head, torso, hands, legs, feet): its model is swapped into the figure's slot of its type.</summary>
public sealed class BodyPartView : ICustomPartView
{
    private readonly CustomPartStaticModel _row;
    private readonly IPartModelSource _models;
    private BodyPartViewData? _data;
    private Transform? _visual;

    public BodyPartView(CustomPartStaticModel row, IPartModelSource models)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        _models = models ?? throw new ArgumentNullException(nameof(models));
    }

    public BodyPartViewData? Data => _data;

    /// <summary>Loads the model at every call.</summary>
    public void Initialize() => _data = _models.LoadBodyPart(_row);

    public void Dispose()
    {
        _data = null;
        _visual = null;
    }

    public string GetId() => _row.id ?? "";

    public string GetPlacementId() => _row.placementId ?? "";

    /// <summary>The figure's slot that draws the part, once attached.</summary>
    public Transform? GetVisualTransform() => _visual;

    internal void AttachedTo(Transform slot) => _visual = slot;

    public CustomPartStaticModel.eType GetCustomizableType() => _row.type;

    // A body part draws with the figure's own material copies, which take the colours.
    public void SetColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color)
    {
    }
}

/// <summary>A worn prop (ears, hair, eyes, a face mark, an accessory): its own copy in the scene, attached at a point of the figure.</summary>
public sealed class PropView : ICustomPartView
{
    private readonly CustomPartStaticModel _row;
    private readonly IPartModelSource _models;
    private PropViewData? _data;

    public PropView(CustomPartStaticModel row, IPartModelSource models)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        _models = models ?? throw new ArgumentNullException(nameof(models));
    }

    public PropViewData? GetViewData() => _data;

    public void Initialize()
    {
        if (_data.IsAlive())
            return;
        _data = _models.CreateProp(_row);
        _data?.Initialize();
    }

    public void Dispose()
    {
        _data?.Dispose();
        _data = null;
    }

    public string GetId() => _row.id ?? "";

    public string GetPlacementId() => _row.placementId ?? "";

    public Transform? GetVisualTransform() => _data.IsAlive() ? _data!.GetVisualTransform() : null;

    public CustomPartStaticModel.eType GetCustomizableType() => _row.type;

    public void SetColor(CustomPartStaticModel.eCustomColorPart colorPart, CustomColorDynamicModel color)
    {
        if (_data.IsAlive())
            _data!.OnColorChanged(colorPart, color);
    }
}

/// <summary>Where part models come from: a body part's model, or a new copy of a prop in the scene (none when missing).</summary>
public interface IPartModelSource
{
    BodyPartViewData? LoadBodyPart(CustomPartStaticModel row);

    PropViewData? CreateProp(CustomPartStaticModel row);
}
