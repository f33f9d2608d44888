using System;
using Dwellara.Characters.Customization;
using Dwellara.Characters.Views;
using Dwellara.Engine.Objects;
using Dwellara.Server.Assets;

namespace Dwellara.Characters.NPCs;

/// <summary>A visitor's id and look, fixed when it is made.</summary>
public sealed class NPCDynamicModel
{
    public NPCDynamicModel(string id)
    {
        if (string.IsNullOrEmpty(id))
            throw new ArgumentException("A visitor has an id.", nameof(id));
        Id = id;
        CustomizationModel = new CustomizationDynamicModel(id);
    }

    public string Id { get; }

    public CustomizationDynamicModel CustomizationModel { get; }
}

/// <summary>
/// A visitor's scene object: its own resource ("…/NPCView_" and the id) when there is one, else the generic visitor,
/// dressed only by its look.
/// </summary>
public sealed class NPCView
{
    private readonly IAssetProvider _assetProvider;
    private NPCDynamicModel? _model;
    private CharacterViewData? _viewData;

    public NPCView(IAssetProvider assetProvider) =>
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));

    /// <summary>The resource the object was loaded from.</summary>
    public string? LoadedResource { get; private set; }

    public void Initialize(NPCDynamicModel model)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        InstantiateVisual();
    }

    public void InstantiateVisual()
    {
        if (_viewData is not null || _model is null)
            return;
        var own = CharacterTemplates.NPCViewPrefix + _model.Id;
        var template = _assetProvider.ProvideResourceByName<CharacterViewData>(own, false, CleanType.ON_EXIT_SCENE);
        LoadedResource = own;
        if (template is null)
        {
            template = _assetProvider.ProvideResourceByName<CharacterViewData>(CharacterTemplates.NPCViewName, false, CleanType.ON_EXIT_SCENE)
                       ?? throw new InvalidOperationException($"The visitor \"{CharacterTemplates.NPCViewName}\" is not a resource.");
            LoadedResource = CharacterTemplates.NPCViewName;
        }
        _viewData = EngineObject.Instantiate(template);
        _viewData.name = "NPC_" + _model.Id;
        if (_viewData.SelectController is { } select)
            select.id = _model.Id;
    }

    public void RemoveVisual()
    {
        if (_viewData is null)
            return;
        EngineObject.Destroy(_viewData.gameObject);
        _viewData = null;
    }

    public GameObject? GetVisualObject() => _viewData?.gameObject;

    public CharacterViewData? GetViewData() => _viewData;

    public bool RefreshVisuals(bool changeVisuals) => false;

    /// <summary>Loads the object again when it was disposed, then shows the figure and its looping effects.</summary>
    public void ShowVisual()
    {
        InstantiateVisual();
        if (_viewData is null)
            return;
        _viewData.gameObject.SetActive(true);
        _viewData.ShowVisuals();
    }

    public void HideVisual() => _viewData?.HideVisuals();

    public void Dispose()
    {
        HideVisual();
        RemoveVisual();
    }

    public void SetInteractable(bool interactable) => _viewData?.SetInteractable(interactable);
}
