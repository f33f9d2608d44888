/*
 * Puts a shop street into the scene and fills its stands with stocked decorations. ShopView copies
 * the street template on the first ShowVisual, gives the stands their price source and from then
 * on reaches them by index. A stand, ShopDecorationDisplay, takes a controller through
 * SetDecoration and reads placement, collider and price from it to set its label, signs, grid and
 * tap target. ShopDecorationView separately makes the model that stands there and moves it to a
 * stand's point. Both views need Initialize before they are shown, and until then most queries
 * return null or a default, while the street's entry, bounds and camera getters throw.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Game.Selection;
using Dwellara.Home.Decorations;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;
using Dwellara.Server.Assets;
using GameDebug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Home.Shop;

/// <summary>What the stands read to show a price: affordability, the no-ads purchase and the texts.</summary>
public interface IShopDisplayData
{
    bool CanAffordMoneyPrice(double price);

    /// <summary>
    /// When true, a stand never shows the video sign, even for a price the player cannot afford.
    /// </summary>
    bool AdsDisabled { get; }

    string FormatMoney(double price);

    string FormatGems(int gems);

    string ComingSoonText { get; }
}

/// <summary>The shop street in the world: made on first show, its stands, and the camera's place and bounds there.</summary>
public interface IShopView
{
    void Initialize(ShopDynamicModel model, Transform? position);
    void Dispose();
    void ShowVisual();
    void HideVisual();
    bool RefreshVisuals(bool changeVisuals);
    void SetPosition(Transform? newPosition, bool changeVisuals);
    Transform? GetEntryPoint();
    Transform?[]? GetStreetBounds();
    Transform? GetCameraPosition();
    Transform? GetClerkPoint();
    Transform? GetPositionForDecoration(int displayIndex, eFurniturePlacement placement);
    Transform? GetPositionForPremiumDecoration(int displayIndex, eFurniturePlacement placement);
    void ResetAllDisplays();
    string? GetInteractClip();
    ShopDecorationDisplay? GetRandomDisplay();
    int GetDisplayCount();
    int GetPremiumDisplayCount();
    ShopDecorationDisplay? SetDisplay(int displayIndex, ShopDecorationController controller, bool showBonus);
    ShopDecorationDisplay? SetPremiumDisplay(int displayIndex, ShopDecorationController controller, bool showBonus);
    void RefreshDisplaysData();

    /// <summary>A new view of one stocked decoration, made when its stand is built.</summary>
    IShopDecorationView CreateDecorationView();
}

/// <summary>The shop street: the template named by the shop's row, copied into the scene at the shop's place on first show.</summary>
public sealed class ShopView : IShopView
{
    private readonly IAssetProvider _assetProvider;
    private readonly DwellaraGameStaticModel _gameData;
    private readonly IShopDisplayData _displayData;
    private readonly IRandom _random;
    private ShopDynamicModel? _model;
    /// <summary>
    /// Null until the first ShowVisual and again after Dispose. The other methods test it to tell
    /// whether there is a street to work on.
    /// </summary>
    private ShopViewData? _viewData;
    /// <summary>
    /// Read in CreateStreet alone. With null the copied street keeps the position its template has.
    /// </summary>
    private Transform? _position;

    public ShopView(IAssetProvider assetProvider, DwellaraGameStaticModel gameData, IShopDisplayData displayData, IRandom random)
    {
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _displayData = displayData ?? throw new ArgumentNullException(nameof(displayData));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public ShopViewData? ViewData => _viewData;

    /// <summary>
    /// Stores its arguments and builds nothing. If a street already stands, a new model or position
    /// shows up only after Dispose and another ShowVisual.
    /// </summary>
    public void Initialize(ShopDynamicModel model, Transform? position)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _position = position;
    }

    /// <summary>
    /// Does nothing without a street, so a second call is harmless. The model and position are
    /// kept, so a later ShowVisual builds a fresh street.
    /// </summary>
    public void Dispose()
    {
        if (_viewData is null)
            return;
        HideVisual();
        EngineObject.Destroy(_viewData.gameObject);
        _viewData = null;
    }

    /// <summary>
    /// CreateStreet either sets _viewData or throws, which is what makes the null-forgiving access
    /// below hold. Later calls reuse the same copy with its stands as they were left.
    /// </summary>
    public void ShowVisual()
    {
        if (_viewData is null)
            CreateStreet();
        _viewData!.gameObject.SetActive(true);
    }

    public void HideVisual() => _viewData?.gameObject.SetActive(false);

    public bool RefreshVisuals(bool changeVisuals) => true;

    public void SetPosition(Transform? newPosition, bool changeVisuals)
    {
    }

    private void CreateStreet()
    {
        var model = _model ?? throw new InvalidOperationException("The shop view is used before Initialize.");
        // The template registry is completed before the lookup by name below, which ends in an
        // exception when no street of that name is found.
        ShopStreetBuilder.RegisterMissing(AssetLibrary.Current.Templates, _gameData);
        var name = ShopStreetBuilder.StreetName(model.staticModel);
        var template = _assetProvider.ProvideResourceByName<ShopViewData>(name, false, CleanType.ON_EXIT_SCENE)
                       ?? throw new InvalidOperationException($"The shop street \"{name}\" is not a resource.");
        _viewData = EngineObject.Instantiate(template);
        // Hands over the price source only and draws nothing. Stands get their texts when
        // SetDecoration or a refresh runs on them.
        _viewData.Initialize(_displayData);
        if (_position is not null)
            _viewData.transform.position = _position.position;
    }

    /// <summary>
    /// Guards the entry, bounds and camera getters, which therefore need a ShowVisual first. The
    /// clerk point and the interact clip skip this guard and give null instead.
    /// </summary>
    private ShopViewData Street() => _viewData ?? throw new InvalidOperationException("The shop street is not shown yet.");

    public Transform? GetEntryPoint() => Street().entryPoint;

    public Transform?[]? GetStreetBounds() => Street().boundPositions;

    public Transform? GetCameraPosition() => Street().cameraPosition;

    public Transform? GetClerkPoint() => _viewData?.clerkPosition;

    public string? GetInteractClip() => _viewData?.interactAnimation;

    /// <summary>
    /// Indexes count from 0 in the street's list order. Null comes back for a missing street, an
    /// index outside the list, a point that is not set, or a placement the stand does not know,
    /// which is also logged.
    /// </summary>
    public Transform? GetPositionForDecoration(int displayIndex, eFurniturePlacement placement) =>
        At(_viewData?.displays, displayIndex)?.GetPositionForDecoration(placement);

    public Transform? GetPositionForPremiumDecoration(int displayIndex, eFurniturePlacement placement) =>
        At(_viewData?.premiumDisplays, displayIndex)?.GetPositionForDecoration(placement);

    /// <summary>
    /// Puts ordinary and premium stands alike into the coming-soon state, since a stand without a
    /// controller shows just that.
    /// </summary>
    public void ResetAllDisplays()
    {
        if (_viewData is null)
            return;
        foreach (var display in AllDisplays(_viewData))
        {
            display.SetDecoration(null);
            display.EnableBonusSign(false);
        }
    }

    /// <summary>
    /// Picks among the ordinary stands only; premium ones are left out. A stand in use is
    /// preferred, and if none is, any stand may come up. Null means no street or no ordinary
    /// stands.
    /// </summary>
    public ShopDecorationDisplay? GetRandomDisplay()
    {
        if (_viewData is not { displays.Count: > 0 } data)
            return null;
        // The drawn number is used directly as an index, so Range has to leave out its upper
        // bound: with 5 stands it must give 0 to 4.
        if (!data.IsAnyDisplayInUse())
            return data.displays[_random.Range(0, data.displays.Count)];
        // Drawn until one in use comes up; a source that keeps missing ends on the first stand in use.
        for (var tries = 0; tries < data.displays.Count * 16; tries++)
        {
            var display = data.displays[_random.Range(0, data.displays.Count)];
            if (display.InUse)
                return display;
        }
        // Reached after 16 draws per stand, so 80 misses for 5 stands. IsAnyDisplayInUse was true
        // above, so the search has a stand to find.
        return data.displays.Find(d => d.InUse);
    }

    public int GetDisplayCount() => _viewData?.displays.Count ?? 0;

    public int GetPremiumDisplayCount() => _viewData?.premiumDisplays.Count ?? 0;

    public ShopDecorationDisplay? SetDisplay(int displayIndex, ShopDecorationController controller, bool showBonus) =>
        Set(At(_viewData?.displays, displayIndex), controller, showBonus);

    public ShopDecorationDisplay? SetPremiumDisplay(int displayIndex, ShopDecorationController controller, bool showBonus) =>
        Set(At(_viewData?.premiumDisplays, displayIndex), controller, showBonus);

    /// <summary>
    /// Makes the stands read price, stock and affordability again. They do not listen for changes
    /// themselves, so this has to be called after the player's money or the stock changes.
    /// </summary>
    public void RefreshDisplaysData()
    {
        if (_viewData is null)
            return;
        foreach (var display in AllDisplays(_viewData))
            display.RefreshDisplayData();
    }

    /// <summary>
    /// Gives a new view on each call and keeps no reference to it. The caller must Initialize it
    /// and Dispose of it, as disposing of the street does not reach it.
    /// </summary>
    public IShopDecorationView CreateDecorationView() => new ShopDecorationView(_assetProvider);

    /// <summary>
    /// Shared by both kinds of stand. A null controller throws even when the index matched no
    /// stand, because it is checked first; a missing stand just gives null.
    /// </summary>
    private static ShopDecorationDisplay? Set(ShopDecorationDisplay? display, ShopDecorationController controller, bool showBonus)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (display is null)
            return null;
        display.SetDecoration(controller);
        // Has to follow SetDecoration, whose refresh turns the bonus sign off for a sold-out
        // entry. In this order showBonus has the last word until the next refresh.
        display.EnableBonusSign(showBonus);
        return display;
    }

    /// <summary>
    /// Turns a bad index into null instead of an exception: for 3 stands, 0 to 2 give a stand,
    /// while -1 and 3 give null.
    /// </summary>
    private static ShopDecorationDisplay? At(List<ShopDecorationDisplay>? displays, int index) =>
        displays is not null && index >= 0 && index < displays.Count ? displays[index] : null;

    /// <summary>
    /// Runs lazily, ordinary stands first and premium ones after, so neither list may gain or lose
    /// stands while a caller is looping over the result.
    /// </summary>
    private static IEnumerable<ShopDecorationDisplay> AllDisplays(ShopViewData data)
    {
        foreach (var display in data.displays)
            yield return display;
        foreach (var display in data.premiumDisplays)
            yield return display;
    }
}

/// <summary>The root of a shop street: its stands in stand order, the clerk's and the character's points and the camera's.</summary>
public class ShopViewData : Behaviour
{
    /// <summary>
    /// A stand's place in this list is the displayIndex that ShopView's methods take; reordering
    /// the list moves the decorations to other stands. The premium list has its own count from 0.
    /// </summary>
    public List<ShopDecorationDisplay> displays = new();
    public List<ShopDecorationDisplay> premiumDisplays = new();
    public Transform? clerkPosition;
    public string? interactAnimation;
    public Transform? entryPoint;

    /// <summary>Left, right, bottom and top limits of the street camera.</summary>
    public Transform?[] boundPositions = new Transform?[4];

    public Transform? cameraPosition;

    /// <summary>Gives every stand what it reads to show its price.</summary>
    public void Initialize(IShopDisplayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var display in displays)
            display.Inject(data);
        foreach (var display in premiumDisplays)
            display.Inject(data);
    }

    /// <summary>
    /// Looks at ordinary stands only, matching GetRandomDisplay, which draws from the same list.
    /// </summary>
    public bool IsAnyDisplayInUse()
    {
        foreach (var display in displays)
        {
            if (display.InUse)
                return true;
        }
        return false;
    }
}

/// <summary>
/// One stand of the street: the stocked decoration on it, its price on the plinth's front (with the currency's mark),
/// the video sign and grey panel when only a video can pay, the bonus sign, the size grid, and the covered crate of
/// its coming-soon state.
/// </summary>
public class ShopDecorationDisplay : Behaviour
{
    /// <summary>
    /// Goes before money and gem prices alike. The coming-soon text is written without it.
    /// </summary>
    public const string ICON_ID = "<sprite=0> ";
    public const string PlacementLogPrefix = "GetPositionForDecoration not defined for ";
    public const string SetPlacementLogPrefix = "SetDisplayForPlacementType not defined for ";

    public GameObject? _wallDisplay;
    public GameObject? _comingSoon;
    public Transform? _floorPoint;
    public Transform? _wallPoint;
    public Transform? _interactPoint;
    public WorldText? _priceLabel;

    /// <summary>The widest a label may run, in world units (the stand's width); 0 for no limit.</summary>
    public float _labelWidth;

    // The price label's own size and place, kept while "coming soon" is fitted and centred.
    private float? _priceFontSize;
    private System.Numerics.Vector3? _pricePosition;

    /// <summary>The size markers; each one's name is its size ("2x1").</summary>
    public List<Transform> _grids = new();

    public Transform? _floorGridPoint;
    public Transform? _wallGridPoint;
    public Transform? _gridMaster;
    /// <summary>
    /// True whenever a controller is set, including one that is sold out. Such a stand counts as in
    /// use although it looks just like an empty one.
    /// </summary>
    public bool _inUse;
    /// <summary>
    /// Decides the currency: gems when true, money otherwise. Only money prices can bring up the
    /// video sign.
    /// </summary>
    public bool _isPremium;
    public GameObject? _bonusSign;
    public GameObject? _videoIcon;
    public GameObject? _grayBackground;

    /// <summary>The stand's own tap target, on while it holds an entry that is for sale.</summary>
    public SelectController? _tap;
    public BoxCollider? _tapCollider;

    /// <summary>
    /// Size name to marker, built from _grids on first need and then kept, so markers added to
    /// _grids later are not found by ShowGrid.
    /// </summary>
    private Dictionary<string, Transform>? _gridDictionary;
    private ShopDecorationController? _controller;
    /// <summary>
    /// Null until Inject. Until then prices fall back to plain numbers, the coming-soon text is
    /// empty and the video sign stays off.
    /// </summary>
    private IShopDisplayData? _data;

    public bool InUse => _inUse;

    public bool IsPremium => _isPremium;

    public ShopDecorationController? Controller => _controller;

    public string PriceText => _priceLabel?.text ?? "";

    public bool ShowsComingSoon => _comingSoon?.activeSelf ?? false;

    public bool ShowsVideoSign => _videoIcon?.activeSelf ?? false;

    public bool ShowsBonusSign => _bonusSign?.activeSelf ?? false;

    public bool ShowsWallDisplay => _wallDisplay?.activeSelf ?? false;

    public bool IsTappable => _tapCollider?.enabled ?? false;

    /// <summary>The marker shown, or null.</summary>
    public string? ShownGrid
    {
        // ShowGrid hides every marker before it turns one on, so at most one is active and the
        // first hit is the answer.
        get
        {
            foreach (var grid in _grids)
            {
                if (grid.gameObject.activeSelf)
                    return grid.gameObject.name;
            }
            return null;
        }
    }

    public void Inject(IShopDisplayData data) => _data = data ?? throw new ArgumentNullException(nameof(data));

    public Transform? GetPositionForDecoration(eFurniturePlacement placement)
    {
        switch (placement)
        {
            case eFurniturePlacement.WALL:
                return _wallPoint;
            case eFurniturePlacement.FLOOR:
                return _floorPoint;
            default:
                GameDebug.LogError(PlacementLogPrefix + placement);
                return null;
        }
    }

    public Transform? GetInteractPoint() => _interactPoint;

    /// <summary>
    /// Null empties the stand. The placement and grid steps come before the refresh on purpose: for
    /// a sold-out wall item they turn the wall display and a marker on, and the refresh then turns
    /// both off again. The other way round they would stay visible behind the coming-soon crate.
    /// </summary>
    public void SetDecoration(ShopDecorationController? controller)
    {
        _controller = controller;
        _inUse = controller is not null;
        if (controller is not null)
        {
            SetDisplayForPlacementType(controller.GetFurniturePlacement());
            ShowGrid(controller.GetCollider());
        }
        RefreshDisplayData();
    }

    public void EnableBonusSign(bool enable) => _bonusSign?.SetActive(enable);

    /// <summary>
    /// Switches the wall display and moves the shared grid root to the wall's or the floor's grid
    /// point, taking its rotation too. An unknown placement is logged and leaves the stand as it
    /// was.
    /// </summary>
    private void SetDisplayForPlacementType(eFurniturePlacement placement)
    {
        Transform? point;
        switch (placement)
        {
            case eFurniturePlacement.WALL:
                _wallDisplay?.SetActive(true);
                point = _wallGridPoint;
                break;
            case eFurniturePlacement.FLOOR:
                _wallDisplay?.SetActive(false);
                point = _floorGridPoint;
                break;
            default:
                GameDebug.LogError(SetPlacementLogPrefix + placement);
                return;
        }
        if (_gridMaster is not null && point is not null)
        {
            _gridMaster.position = point.position;
            _gridMaster.rotation = point.rotation;
        }
    }

    /// <summary>S(v): "3" above 1, "2" above 0.5, "1" otherwise.</summary>
    public static string SizeName(Vector3 size) => Side(size.X) + "x" + Side(size.Z);

    /// <summary>
    /// Both limits are strict, so exactly 1 gives "2" and exactly 0.5 gives "1". A collider of 1.4
    /// by 0.6 in X and Z is named "3x2"; its height plays no part.
    /// </summary>
    private static string Side(float v) => v > 1f ? "3" : v > 0.5f ? "2" : "1";

    private void ShowGrid(BoxCollider? collider)
    {
        // Comes before the early return, so a decoration without a collider also clears the marker
        // of the one before it. A size with no marker of that name leaves the grid empty.
        HideGrids();
        if (collider is null)
            return;
        _gridDictionary ??= BuildGridDictionary();
        if (_gridDictionary.TryGetValue(SizeName(collider.size), out var marker))
            marker.gameObject.SetActive(true);
    }

    private Dictionary<string, Transform> BuildGridDictionary()
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        // Names are compared exactly, case included, and where two markers share a name the later
        // one in the list wins.
        foreach (var grid in _grids)
            map[grid.gameObject.name] = grid;
        return map;
    }

    private void HideGrids()
    {
        foreach (var grid in _grids)
            grid.gameObject.SetActive(false);
    }

    /// <summary>
    /// Brings the stand in line with its controller and may be called any number of times. It ends
    /// in one of three states: coming soon (empty or sold out), a gem price, or a money price. The
    /// wall display and grid are only ever turned off here; turning them on takes SetDecoration.
    /// </summary>
    public void RefreshDisplayData()
    {
        if (_controller is null || _controller.IsSoldOut())
        {
            _videoIcon?.SetActive(false);
            _grayBackground?.SetActive(false);
            _comingSoon?.SetActive(true);
            SetLabel(_data?.ComingSoonText ?? "", centred: true);
            _wallDisplay?.SetActive(false);
            HideGrids();
            _bonusSign?.SetActive(false);
            // Null switches the tap target off, so a stand with nothing for sale takes no taps.
            SetTap(null);
            return;
        }
        _comingSoon?.SetActive(false);
        SetTap(_controller.Model.StaticId);
        if (_isPremium)
        {
            SetLabel(ICON_ID + (_data?.FormatGems(_controller.GetPremiumPrice()) ?? _controller.GetPremiumPrice().ToString()));
            // The video sign and panel belong to money prices, so they are cleared here in case an
            // earlier state left them on.
            _videoIcon?.SetActive(false);
            _grayBackground?.SetActive(false);
            return;
        }
        var price = _controller.GetMoneyPrice();
        SetLabel(ICON_ID + (_data?.FormatMoney(price) ?? price.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // All three must hold: a price source is there, the money does not reach, and ads are
        // still on. With a price of 500 and 300 in hand the sign shows; once ads are disabled the
        // same stand shows its price alone.
        var video = _data is not null && !_data.CanAffordMoneyPrice(price) && !_data.AdsDisabled;
        _videoIcon?.SetActive(video);
        _grayBackground?.SetActive(video);
    }

    /// <summary>A glyph's average width against the line's height, a little over what the UI font gives.</summary>
    public const float GlyphWidth = 0.62f;

    /// <summary>
    /// The label's text. A centred one (no price icon beside it) stands in the stand's middle and gets smaller when it
    /// would run wider than the stand, so that neighbouring labels stay apart.
    /// </summary>
    private void SetLabel(string text, bool centred = false)
    {
        if (_priceLabel is null)
            return;
        // The label's own size and place are taken once, before the first change to them. Reading
        // them on each call would start from an already shrunk and centred label, and a price
        // shown later would never get its size back.
        _priceFontSize ??= _priceLabel.fontSize;
        _pricePosition ??= _priceLabel.transform.localPosition;
        _priceLabel.text = text;
        var size = _priceFontSize.Value;
        var position = _pricePosition.Value;
        if (centred)
        {
            // Estimates the line's width as characters times GlyphWidth times font size and solves
            // for the size. For a width of 3 and 11 characters that is 3 / (11 * 0.62), about
            // 0.44, used only if smaller than the label's own size. The length check keeps an
            // empty text from dividing by zero.
            if (_labelWidth > 0f && text.Length > 0)
                size = Math.Min(size, _labelWidth / (text.Length * GlyphWidth));
            position = new System.Numerics.Vector3(0f, position.Y, position.Z);
        }
        _priceLabel.fontSize = size;
        _priceLabel.transform.localPosition = position;
    }

    /// <summary>
    /// Sets the id and the collider independently, as either may be missing. The id is the
    /// decoration's StaticId, the same value ShopDecorationView puts on the copy, so a tap on the
    /// stand and one on the model name the same entry.
    /// </summary>
    private void SetTap(string? decorationId)
    {
        if (_tap is not null)
            _tap.id = decorationId ?? "";
        if (_tapCollider is not null)
            _tapCollider.enabled = decorationId is not null;
    }
}

/// <summary>The copy of one stocked decoration that stands on its stand.</summary>
public interface IShopDecorationView
{
    void Initialize(ShopDecorationDynamicModel model);
    void Dispose();
    GameObject? GetVisualObject();
    /// <summary>
    /// Has an effect only once ShowVisuals has made the copy; before that there is nothing to
    /// place.
    /// </summary>
    void SetInShopPoint(Transform? point);
    void ShowVisuals();
    void HideVisuals();
    /// <summary>
    /// Destroys the copy, whereas HideVisuals keeps it for the next ShowVisuals.
    /// </summary>
    void DeleteVisuals();
    BoxCollider? GetCollider();
    eFurniturePlacement GetFurniturePlacement();
}

/// <summary>The root of a decoration's copy in the shop: where it goes (floor or wall), its shadows, and a tap that reaches the shop.</summary>
public class ShopDecorationViewData : Behaviour
{
    public eFurniturePlacement placement;
    /// <summary>
    /// Filled with the model's StaticId when the copy is made.
    /// </summary>
    public string? dynamicId;
    public List<Decorations.eShadowPosition> shadows = new();
}

/// <summary>The floor sample: a slab and its tile layer, dressed by a floor pattern.</summary>
public class ShopFloorDecorationViewData : ShopDecorationViewData, IDecorationApplicatorTarget
{
    public MeshRenderer? _floorBaseRenderer;
    public MeshRenderer? _floorTileRenderer;

    public Material? GetFloorBaseMaterial() => _floorBaseRenderer?.sharedMaterial;

    public Material? GetFloorTileMaterial() => _floorTileRenderer?.sharedMaterial;

    public void SetFloorBaseMaterial(Material material)
    {
        if (_floorBaseRenderer is not null)
            _floorBaseRenderer.sharedMaterial = material;
    }

    public void SetFloorTileMaterial(Material material)
    {
        if (_floorTileRenderer is not null)
            _floorTileRenderer.sharedMaterial = material;
    }

    /// <summary>
    /// A floor sample has no walls, so wall meshes leave it unchanged.
    /// </summary>
    public void ChangeWallMeshes(IReadOnlyDictionary<eWallType, Mesh> meshes)
    {
    }
}

/// <summary>The wall sample: a plain panel, given a wall pattern's plain-wall mesh and its paint.</summary>
public class ShopWallDecorationViewData : ShopDecorationViewData, IDecorationApplicatorTarget, IWallPaintTarget
{
    public MeshFilter? _wallMeshFilter;
    public MeshRenderer? _wallRenderer;

    public Material? GetFloorBaseMaterial() => null;

    public Material? GetFloorTileMaterial() => null;

    public void SetFloorBaseMaterial(Material material)
    {
    }

    public void SetFloorTileMaterial(Material material)
    {
    }

    public void ChangeWallMeshes(IReadOnlyDictionary<eWallType, Mesh> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        if (_wallMeshFilter is not null && meshes.TryGetValue(eWallType.FULL, out var mesh))
        {
            // The resizing is done on a new Mesh, because the one in the dictionary belongs to the
            // pattern and changing its size would alter it for other users. The panel keeps the
            // size its present mesh has; without one, the pattern's size stays.
            var fitted = new Mesh(mesh);
            if (_wallMeshFilter.sharedMesh is { } own)
                fitted.size = own.size;
            _wallMeshFilter.sharedMesh = fitted;
        }
    }

    /// <summary>
    /// The sample is a single panel, so only the plain wall colour is used. The colour goes on a
    /// new Material, which leaves the shared one and whatever else uses it unpainted.
    /// </summary>
    public void PaintWalls(Color wall, Color backWall)
    {
        if (_wallRenderer is { sharedMaterial: { } material })
            _wallRenderer.sharedMaterial = new Material(material) { color = wall };
    }
}

/// <summary>
/// Makes and places one stocked decoration's copy: furniture as the same shape the house draws, a floor or a wall as
/// a sample dressed with its pattern. The copy answers a tap as a shop decoration.
/// </summary>
public sealed class ShopDecorationView : IShopDecorationView
{
    public const string _FLOOR_PREFAB_PATH = ShopStreetBuilder.FloorSampleName;
    public const string _WALL_PREFAB_PATH = ShopStreetBuilder.WallSampleName;

    private readonly IAssetProvider _assetProvider;
    private ShopDecorationDynamicModel? _model;
    private ShopDecorationViewData? _viewData;
    /// <summary>
    /// Found on first request and cleared together with _viewData, since it belongs to that copy.
    /// </summary>
    private BoxCollider? _boxCollider;

    public ShopDecorationView(IAssetProvider assetProvider)
    {
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
    }

    /// <summary>
    /// Only stores the model. If a copy already exists it stays as it is until DeleteVisuals,
    /// because ShowVisuals builds only when there is none.
    /// </summary>
    public void Initialize(ShopDecorationDynamicModel model) => _model = model ?? throw new ArgumentNullException(nameof(model));

    public void Dispose() => DeleteVisuals();

    /// <summary>
    /// Also serves as Dispose and may be called repeatedly. The model is kept, so ShowVisuals can
    /// make a new copy afterwards.
    /// </summary>
    public void DeleteVisuals()
    {
        if (_viewData is null)
            return;
        _viewData.gameObject.SetActive(false);
        EngineObject.Destroy(_viewData.gameObject);
        _viewData = null;
        _boxCollider = null;
    }

    public GameObject? GetVisualObject() => _viewData?.gameObject;

    public void SetInShopPoint(Transform? point)
    {
        if (_viewData is null || point is null)
            return;
        var copy = _viewData.transform;
        var parent = copy.parent;
        // The collider's centre is taken off in X and Z so that the footprint, not the object's
        // origin, sits on the point. A centre of (0.5, 0.4, -0.25) gives a local position of
        // (-0.5, 0, 0.25); height is left alone, so the origin rests level with the point.
        var centre = GetCollider()?.center ?? Vector3.Zero;
        // Parented to the point just long enough to set the pose in its space. The last step
        // returns the copy to its former parent with its world pose kept, so it does not follow
        // the point if that moves later.
        copy.SetParent(point, worldPositionStays: false);
        copy.localPosition = new Vector3(-centre.X, 0f, -centre.Z);
        copy.localRotation = Quaternion.Identity;
        copy.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>
    /// Makes the copy on the first call. A sold-out decoration is still built but left inactive, so
    /// its collider and placement can be read.
    /// </summary>
    public void ShowVisuals()
    {
        if (_viewData is null)
            CreateVisuals();
        // Still null when the floor or wall sample was not found; that has been logged, and the
        // stand simply stays without a model.
        if (_viewData is null)
            return;
        _viewData.gameObject.SetActive(!(_model?.soldOut ?? false));
    }

    public void HideVisuals() => _viewData?.gameObject.SetActive(false);

    public BoxCollider? GetCollider() => _viewData is null ? null : _boxCollider ??= _viewData.GetComponent<BoxCollider>();

    /// <summary>
    /// Answers FLOOR while there is no copy, so a wall item is reported correctly only after
    /// ShowVisuals has made its visuals.
    /// </summary>
    public eFurniturePlacement GetFurniturePlacement() => _viewData?.placement ?? eFurniturePlacement.FLOOR;

    /// <summary>
    /// Floors and walls are samples dressed with a pattern; every other type is built as furniture.
    /// What follows the switch is common to all three and makes the copy selectable as a shop
    /// decoration.
    /// </summary>
    private void CreateVisuals()
    {
        var model = _model ?? throw new InvalidOperationException("The shop decoration view is used before Initialize.");
        switch (model.DecorationType)
        {
            case DecorationStaticModel.eDecorationType.FLOOR:
                _viewData = Dress(_FLOOR_PREFAB_PATH, new FloorPatternApplicator(_assetProvider), model);
                break;
            case DecorationStaticModel.eDecorationType.WALL:
                _viewData = Dress(_WALL_PREFAB_PATH, new WallPatternApplicator(_assetProvider), model);
                break;
            default:
                _viewData = Furniture(model);
                break;
        }
        if (_viewData is null)
            return;
        _viewData.dynamicId = model.StaticId;
        _viewData.shadows = new List<Decorations.eShadowPosition> { Decorations.eShadowPosition.BOTTOM };
        var go = _viewData.gameObject;
        go.layer = LayerMask.NameToLayer("GameDecoration");
        // Reuses a SelectController the sample already carries, so the copy does not end up with
        // two.
        var select = go.GetComponent<SelectController>() ?? go.AddComponent<SelectController>();
        select.type = SelectController.eType.SHOP_DECORATION;
        select.id = model.StaticId;
    }

    private static ShopDecorationViewData Furniture(ShopDecorationDynamicModel model)
    {
        // Only the first filter type counts, by its enum name. A list that starts with WALL_DECO
        // goes on the wall; one that has it second, or an empty or missing list, goes on the
        // floor.
        var filter = model.staticModel.filterTypes is { Count: > 0 } filters ? filters[0].ToString() : null;
        var go = new GameObject(model.StaticId);
        FurnitureShapes.Build(go, filter, FurnitureShapes.SizeOf(filter), HomePalette.FurnitureOf(filter));
        var data = go.AddComponent<ShopDecorationViewData>();
        data.placement = filter == nameof(DecorationStaticModel.eFilterType.WALL_DECO) ? eFurniturePlacement.WALL : eFurniturePlacement.FLOOR;
        return data;
    }

    // The sample takes the pattern once; the applicator is not kept.
    private ShopDecorationViewData? Dress(string samplePath, DecorationApplicatorBase applicator, ShopDecorationDynamicModel model)
    {
        // A missing sample is logged and gives null instead of throwing, unlike a missing street,
        // so one absent sample does not stop the other stands from being filled.
        var template = _assetProvider.ProvideResourceByName<ShopDecorationViewData>(samplePath, false, CleanType.ON_EXIT_SCENE);
        if (template is null)
        {
            GameDebug.LogError("#Shop# The sample \"" + samplePath + "\" is not a resource; " + model.StaticId + " is not shown");
            return null;
        }
        var sample = EngineObject.Instantiate(template);
        // The pattern is loaded before the applicator gets its target and applies it. A sample
        // that is no applicator target is returned undressed.
        applicator.LoadPattern(model.GetPrefabPath());
        if (sample is IDecorationApplicatorTarget target)
        {
            applicator.Initialize(target);
            applicator.ApplyDecoration();
        }
        return sample;
    }
}
