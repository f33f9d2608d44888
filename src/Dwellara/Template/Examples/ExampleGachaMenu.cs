/*
 * Shows gacha prizes as views and lets the player spin for new ones. InitializeInternal fills a
 * table from prize kind to creation function; Spin asks the spin system for a draw, and its
 * success callback clears the old views and hands the prizes to AssociatePrizes, which looks up
 * each kind in the table. A creation function clones a template, activates it, then calls Setup
 * and Show, in that order, because Show's hooks read the model that Setup stored. Character prizes
 * share one placeholder and are tracked apart from the list of other views.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Template.Systems;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Template.Examples;

/// <summary>The view of one prize: set up from its model, then shown (payload, value, highlight, in that order).</summary>
public abstract class GachaPrizeView : Behaviour
{
    public GachaPrizesModel? model;

    public virtual void Setup(GachaPrizesModel prize) => model = prize ?? throw new ArgumentNullException(nameof(prize));

    /// <summary>
    /// Call Setup first: without a model the views fall back to empty text and 0. The hooks are
    /// empty here, so a view overrides just those it needs.
    /// </summary>
    public void Show()
    {
        SetupJson();
        SetupValue();
        SetupHighlitght();
    }

    protected virtual void SetupJson()
    {
    }

    protected virtual void SetupValue()
    {
    }

    protected virtual void SetupHighlitght()
    {
    }

    /// <summary>The icon shape for a prize's payload: the premium currency a gem, money a coin, the rest a star.</summary>
    public static string ShapeFor(string json) => json.ToLowerInvariant() switch
    {
        "gems" or "gem" => UiFactory.GemIcon,
        "gold" or "money" or "coins" => UiFactory.CoinIcon,
        _ => UiFactory.StarIcon,
    };
}

/// <summary>A resource prize: its icon, its amount, tinted when highlighted.</summary>
public sealed class IconGachaView : GachaPrizeView
{
    public Image? imgHolder;
    public string icon = "";
    public Color highlightColor = UiTheme.Warning;
    public Text? valueText;

    protected override void SetupJson()
    {
        // For the payload "Gold" this field becomes "GoldIcon", while the sprite comes from
        // ShapeFor, which ignores case and picks the coin. The field does not affect the picture.
        icon = (model?.json ?? "") + "Icon";
        if (imgHolder is not null)
            imgHolder.sprite = Sprites.Get(GeneratedIcon.NameFor(ShapeFor(model?.json ?? ""), UiTheme.Accent));
    }

    protected override void SetupValue()
    {
        if (valueText is not null)
            valueText.text = (model?.value ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void SetupHighlitght()
    {
        // Touches the colour only for a highlighted prize; otherwise the image keeps the colour of
        // its template.
        if (model is { highlight: true } && imgHolder is not null)
            imgHolder.color = highlightColor;
    }
}

/// <summary>A character prize: a figure built under the view, named after the prize's payload.</summary>
public sealed class CharacterGachaView : GachaPrizeView
{
    public RectTransform? created;

    protected override void SetupJson()
    {
        // The view has to sit on a RectTransform, or this cast throws. Each call builds another
        // figure and keeps the latest in created.
        var root = (RectTransform)transform;
        created = UiFactory.Stretch(root, "Figure");
        var head = UiFactory.Anchored(created, "Head", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(90f, 90f));
        UiFactory.Panel(head, UiTheme.PaperShade).sprite = UiTheme.MakeRounded(44);
        var body = UiFactory.Anchored(created, "Body", new Vector2(0.5f, 0.32f), Vector2.Zero, new Vector2(130f, 150f));
        UiFactory.Panel(body, UiTheme.Secondary);
        UiFactory.Label(UiFactory.Rect(created, "Name", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 20f), new Vector2(0f, 40f)),
            model?.json ?? "", UiTheme.CaptionSize, UiTheme.Ink);
    }
}

/// <summary>A prize of another kind (items, skins, none): an icon labelled with its kind and payload.</summary>
public sealed class LabelledGachaView : GachaPrizeView
{
    public Image? iconImage;
    public Text? label;
    public Text? valueText;

    /// <summary>The shape shown for a kind: items a star, skins a gem, none a check.</summary>
    public static string ShapeForType(GachaType type) => type switch
    {
        GachaType.ITEMS => UiFactory.StarIcon,
        GachaType.SKINS => UiFactory.GemIcon,
        _ => UiFactory.CheckIcon,
    };

    protected override void SetupJson()
    {
        // A missing model counts as NONE. An ITEMS prize with the payload "sword" is labelled
        // "ITEMS sword"; a NONE prize shows just "NONE", without its payload.
        var type = model?.Type ?? GachaType.NONE;
        if (iconImage is not null)
            iconImage.sprite = Sprites.Get(GeneratedIcon.NameFor(ShapeForType(type), UiTheme.Secondary));
        if (label is not null)
            label.text = type == GachaType.NONE ? "NONE" : type + " " + (model?.json ?? "");
    }

    protected override void SetupValue()
    {
        if (valueText is not null)
            valueText.text = (model?.value ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The sample gacha menu: one view per prize, made by the prize's kind. Its spin button launches the template's
/// spin on the server and shows the prizes the server drew.
/// </summary>
public sealed class ExampleGachaMenu : Menu
{
    public const float OffsetY = -200f;
    public const float Duration = 0.2f;
    public const float AlphaDuration = 0.1f;
    public const string SpinId = "daily_wheel";

    public RectTransform? _iconsGrid;
    public RectTransform? _characterPlaceHolder;
    public IconGachaView? _iconTemplate;
    public CharacterGachaView? _characterTemplate;
    public LabelledGachaView? _labelledTemplate;
    public Text? _statusLabel;
    public DwellaraButtonBase? _spinButton;

    private readonly List<GachaPrizesModel> _prizes = new();
    /// <summary>
    /// Filled by InitializeInternal. Before that, AssociatePrizes records prizes but makes no
    /// views.
    /// </summary>
    private readonly Dictionary<GachaType, Func<GachaPrizesModel, GachaPrizeView?>> _creationFunctions = new();
    private readonly List<GachaPrizeView> _iconsCreated = new();
    /// <summary>
    /// Kept out of _iconsCreated, so Clear and views have to handle it separately.
    /// </summary>
    private CharacterGachaView? _createdCharacter;
    private GachaSpinSystem? _spins;
    /// <summary>
    /// One stored delegate, so that unsubscribing removes the very listener that was added.
    /// </summary>
    private readonly Action _spin;

    public ExampleGachaMenu() => _spin = Spin;

    [Inject]
    public void Construct(GachaSpinSystem spins) => _spins = spins;

    /// <summary>
    /// Builds a new list at each read, with the character last whatever its place among the prizes.
    /// </summary>
    public IReadOnlyList<GachaPrizeView> views => _iconsCreated.Concat(_createdCharacter is null ? Array.Empty<GachaPrizeView>() : new GachaPrizeView[] { _createdCharacter }).ToList();

    public string status => _statusLabel?.text ?? "";

    protected override void InitializeInternal()
    {
        // The lambdas read the template and parent fields when a prize is made, not now, so these
        // may be assigned later. Writing through the indexer lets a second initialization replace
        // the entries instead of throwing.
        _creationFunctions[GachaType.RESOURCES] = p => Make(_iconTemplate, _iconsGrid, p);
        _creationFunctions[GachaType.CHARACTERS] = MakeCharacter;
        _creationFunctions[GachaType.ITEMS] = p => Make(_labelledTemplate, _iconsGrid, p);
        _creationFunctions[GachaType.SKINS] = p => Make(_labelledTemplate, _iconsGrid, p);
        _creationFunctions[GachaType.NONE] = p => Make(_labelledTemplate, _iconsGrid, p);
    }

    /// <summary>
    /// Adds to what is already shown, so a caller wanting a fresh set calls Clear first, as Spin
    /// does. A kind without a creation function is recorded but gets no view.
    /// </summary>
    public void AssociatePrizes(IEnumerable<GachaPrizesModel> prizes)
    {
        ArgumentNullException.ThrowIfNull(prizes);
        foreach (var prize in prizes)
        {
            _prizes.Add(prize);
            if (_creationFunctions.TryGetValue(prize.Type, out var create))
                create(prize);
        }
    }

    /// <summary>Launches the spin; the server's draw replaces the shown prizes, a refusal prints its code.</summary>
    public void Spin()
    {
        if (_spins is null)
            return;
        // Set before the launch, so that a callback running at once has the last word on the
        // label.
        SetStatus("Spinning...");
        // Views are cleared only in the success callback, so after a refusal the previous prizes
        // stay up beside the error code.
        _spins.LaunchSpin(SpinId, prizes =>
        {
            Clear();
            AssociatePrizes(prizes);
            SetStatus("Prizes: " + prizes.Length.ToString(CultureInfo.InvariantCulture));
        }, code => SetStatus("ERROR: " + code.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Detaches and destroys every prize view.</summary>
    public void Clear()
    {
        foreach (var view in _iconsCreated)
        {
            // A view may have been destroyed elsewhere in the meantime, so each is checked before
            // its object is used.
            if (view.IsAlive())
                Destroy(view.gameObject);
        }
        _iconsCreated.Clear();
        if (_createdCharacter.IsAlive())
            Destroy(_createdCharacter!.gameObject);
        _createdCharacter = null;
        _prizes.Clear();
    }

    /// <summary>
    /// Returns null, with no view made, when the template or parent is not assigned. Otherwise the
    /// clone is recorded in _iconsCreated, which is how Clear finds it later.
    /// </summary>
    private T? Make<T>(T? template, RectTransform? parent, GachaPrizesModel prize) where T : GachaPrizeView
    {
        if (template is null || parent is null)
            return null;
        var view = Instantiate(template.gameObject, parent).GetComponent<T>()!;
        // Activates the clone, so the template itself can stay inactive.
        view.gameObject.SetActive(true);
        view.Setup(prize);
        view.Show();
        _iconsCreated.Add(view);
        return view;
    }

    private GachaPrizeView? MakeCharacter(GachaPrizesModel prize)
    {
        if (_characterTemplate is null || _characterPlaceHolder is null)
            return null;
        // The placeholder holds one figure. With two CHARACTERS prizes in a draw, the second
        // destroys the view of the first and takes its place.
        if (_createdCharacter.IsAlive())
            Destroy(_createdCharacter!.gameObject);
        var view = Instantiate(_characterTemplate.gameObject, _characterPlaceHolder).GetComponent<CharacterGachaView>()!;
        view.gameObject.SetActive(true);
        view.Setup(prize);
        view.Show();
        _createdCharacter = view;
        return view;
    }

    private void SetStatus(string text)
    {
        if (_statusLabel is not null)
            _statusLabel.text = text;
    }

    protected override void DisposeInternal()
    {
    }

    protected override void SubscribeToEventsInternal() => _spinButton?.onClick.AddListener(_spin);

    protected override void UnSubscribeToEventsInternal() => _spinButton?.onClick.RemoveListener(_spin);

    /// <summary>
    /// Empties the menu once it is hidden, so old prizes are gone when it is next shown.
    /// </summary>
    protected override void PostHide() => Clear();

    /// <summary>
    /// Moves from an offset of -200 to 0 in 0.2 seconds; HideInternal swaps the two offsets to go
    /// back the same way.
    /// </summary>
    protected override Sequence ShowInternal(bool wasTransitioning) =>
        UIAnimations.AppearVertical(Group(), OffsetY, 0f, wasTransitioning, Duration, AlphaDuration, Ease.Linear);

    protected override Sequence HideInternal(bool wasTransitioning) =>
        UIAnimations.DisappearVertical(Group(), 0f, OffsetY, wasTransitioning, Duration, AlphaDuration, Ease.Linear);

    // The stack's own transitions are instant.
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence();

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence();

    protected override void ShowInstantlyInternal() => Group().alpha = 1f;

    protected override void HideInstantlyInternal() => Group().alpha = 0f;

    /// <summary>
    /// Unlike the labels and the button, the canvas group is required: each transition that uses it
    /// throws without one.
    /// </summary>
    private CanvasGroup Group() => canvasGroup ?? throw new InvalidOperationException("The gacha menu has no canvas group.");
}
