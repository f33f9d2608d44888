/*
 * Owns the one scene object that shows the local character, copied from the template registered
 * under CharacterTemplates.CharacterViewName. Initialize or ShowVisual loads it on first need, and
 * Dispose hides and destroys it. Whether the view data field is null decides if a copy exists, so
 * a later ShowVisual loads a new one.
 */
using System;
using Dwellara.Engine.Objects;
using Dwellara.Server.Assets;

namespace Dwellara.Characters.Views;

/// <summary>A character's view: the scene object loaded from its resource.</summary>
public interface ICharacterView
{
    void Initialize(CharacterDynamicModel model);
    void Dispose();
    GameObject? GetVisualObject();
    void ShowVisual();
    void HideVisual();
    bool RefreshVisuals(bool changeVisuals);
    CharacterViewData? GetViewData();
}

/// <summary>The local character's view.</summary>
public sealed class CharacterView : ICharacterView
{
    private readonly IAssetProvider _assetProvider;
    private CharacterDynamicModel? _model;
    private CharacterViewData? _viewData;

    public CharacterView(IAssetProvider assetProvider) =>
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));

    public void Initialize(CharacterDynamicModel model)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        // A second call swaps the model but keeps the loaded object, along with the name it got
        // from the earlier model.
        if (_viewData is null)
            Load();
    }

    public void Dispose()
    {
        if (_viewData is null)
            return;
        HideVisual();
        EngineObject.Destroy(_viewData.gameObject);
        // Clearing the field makes a repeated Dispose harmless and lets the next load happen.
        _viewData = null;
    }

    public GameObject? GetVisualObject() => _viewData?.gameObject;

    public void ShowVisual()
    {
        if (_viewData is null)
            Load();
        _viewData!.gameObject.SetActive(true);
    }

    public void HideVisual() => _viewData?.gameObject.SetActive(false);

    public bool RefreshVisuals(bool changeVisuals) => false;

    public CharacterViewData? GetViewData() => _viewData;

    private void Load()
    {
        var template = _assetProvider.ProvideResourceByName<CharacterViewData>(CharacterTemplates.CharacterViewName, false, CleanType.ON_EXIT_SCENE)
                       ?? throw new InvalidOperationException($"The character \"{CharacterTemplates.CharacterViewName}\" is not a resource.");
        // The provided resource is only the template; this view changes and destroys its own copy.
        _viewData = EngineObject.Instantiate(template);
        // ShowVisual can load before any model is set, and the name then ends at the underscore.
        _viewData.name = "Character_" + (_model?.id ?? "");
        _viewData.gameObject.SetActive(true);
    }
}
