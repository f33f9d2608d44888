/*
 * Draws the skill cards of the career page, with one kind each for skills of several levels,
 * one-level skills and finished ones, and the line between tiers. ResearchWidget holds the common
 * flow, and the kinds fill in its Internal hooks. A card is built by its CreateTemplate, then
 * given its dependencies, a skill through SetSkill and a colour through SetAreaColor; the skill is
 * drawn only by RefreshSkillData. The hooks and click handlers share the _skill field. Dispose
 * clears it along with the handlers, so a reused card needs both again.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Utils;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;

namespace Dwellara.Screens.Career;

/// <summary>
/// One skill on the career page: its icon over the area's colour, name and what it improves, in the card colour of its
/// kind (global and unlocking skills, one-level skills, the rest). The kinds add their own parts.
/// </summary>
public abstract class ResearchWidget : Behaviour
{
    /// <summary>
    /// RefreshSkillData picks one of these three keys for each skill and looks its colour up in the
    /// ColorLibrary.
    /// </summary>
    public const string MultiverseColor = "Research_MULTIVERSE";
    public const string SpecialColor = "Research_SPECIAL";
    public const string RegularColor = "Research_REGULAR";
    public static readonly Vector2 Size = new(1000f, 170f);

    public Text? _nameLabel;
    public Text? _improvementLabel;
    public Image? _icon;
    public Image? _iconBackground;
    public Image? _background;
    public GameObject? _glowParticle;
    public GameObject? _multiverseParticle;

    protected CareerUIAdapter? _adapter;
    protected ColorLibrary? _colorLibrary;
    protected ResearchDynamicModel? _skill;

    /// <summary>
    /// Both may be left out: texts then fall back to their keys and the card to the plain paper
    /// colour.
    /// </summary>
    [Inject]
    public void InjectResearch(CareerUIAdapter? adapter = null, ColorLibrary? colorLibrary = null)
    {
        _adapter = adapter;
        _colorLibrary = colorLibrary;
    }

    public ResearchDynamicModel? Skill => _skill;

    public string? NameText => _nameLabel?.text;

    public string? ImprovementText => _improvementLabel?.text;

    public Color CardColor => _background?.color ?? default;

    public bool IsGlowing => _glowParticle is { activeSelf: true };

    public bool IsStarred => _multiverseParticle is { activeSelf: true };

    /// <summary>The widget and its parts take the names of the skill's row ("CareerMenu.Skill.ID", ".Name", ".Level", ...).</summary>
    public void NameAfter(string rowName)
    {
        name = rowName;
        if (_nameLabel is not null)
            _nameLabel.name = rowName + ".Name";
        if (_improvementLabel is not null)
            _improvementLabel.name = rowName + ".Improvement";
        NameAfterInternal(rowName);
    }

    /// <summary>
    /// Called at the end of NameAfter, so that a kind can rename the parts it added itself.
    /// </summary>
    protected virtual void NameAfterInternal(string rowName) { }

    /// <summary>
    /// Only stores the skill: labels, icon and card colour keep their old values until
    /// RefreshSkillData. A null skill throws and leaves the one held before in place.
    /// </summary>
    public void SetSkill(ResearchDynamicModel skill)
    {
        _skill = skill ?? throw new ArgumentNullException(nameof(skill));
        SetSkillInternal();
    }

    /// <summary>
    /// Colours the icon's tile and hands the colour on to the kind; the card's own colour is chosen
    /// separately in RefreshSkillData.
    /// </summary>
    public void SetAreaColor(Color color)
    {
        if (_iconBackground is not null)
            _iconBackground.color = color;
        SetAreaColorInternal(color);
    }

    /// <summary>Name, icon and card colour from the skill, then the kind's own parts.</summary>
    public void RefreshSkillData(bool upgraded)
    {
        // Both effects go off first, because the card may have shown another skill; at most one is
        // lit again below. With no skill the method ends here and the old texts stay.
        _glowParticle?.SetActive(false);
        _multiverseParticle?.SetActive(false);
        if (_skill is not { } skill)
            return;
        if (_nameLabel is not null)
            _nameLabel.text = Text(skill.SkillName, ResearchStaticModel.TextSheet);
        // Without an adapter this clears the sprite, so the icon of an earlier skill does not
        // linger.
        if (_icon is not null)
            _icon.sprite = _adapter?.GetSprite(skill.IconName);
        var stat = skill.StatToImprove ?? "";
        // The kind is read from the first six characters, so a stat that begins with "GLOBAL_"
        // gives "GLOBAL". A shorter one is used whole, since slicing past its end would throw.
        var head = stat.Length >= 6 ? stat[..6] : stat;
        string key;
        // Tested before the level count, so a one-level skill whose stat begins with UNLOCK gets
        // the star and the multiverse colour, not the glow.
        if (head is "GLOBAL" or "UNLOCK")
        {
            key = MultiverseColor;
            _multiverseParticle?.SetActive(true);
        }
        else if (skill.MaxLevel == 1)
        {
            key = SpecialColor;
            _glowParticle?.SetActive(true);
        }
        else
        {
            key = RegularColor;
        }
        if (_background is not null)
            _background.color = _colorLibrary?.GetAssociatedColor(key) ?? UiTheme.Paper;
        RefreshSkillDataInternal(upgraded);
    }

    /// <summary>
    /// The skill is cleared before DisposeInternal runs, so an override must not count on _skill.
    /// Texts and colours stay as they are until the next refresh.
    /// </summary>
    public void Dispose()
    {
        _skill = null;
        _glowParticle?.SetActive(false);
        _multiverseParticle?.SetActive(false);
        DisposeInternal();
    }

    public void Tick(float deltaTime) => TickInternal(deltaTime);

    protected virtual void SetSkillInternal() { }

    protected virtual void SetAreaColorInternal(Color color) { }

    /// <summary>
    /// Called only with _skill set, since RefreshSkillData returns earlier without one; the
    /// overrides rely on this when they write _skill!.
    /// </summary>
    protected virtual void RefreshSkillDataInternal(bool upgraded) { }

    protected virtual void DisposeInternal() { }

    protected virtual void TickInternal(float deltaTime) { }

    /// <summary>
    /// Falls back to the key itself, so a missing adapter or a null text shows the raw key and not
    /// an empty label.
    /// </summary>
    protected string Text(string key, string sheet) => _adapter?.GetText(key, sheet) ?? key;

    /// <summary>The improvement as its stat's text, with the amount put in.</summary>
    protected void SetImprovement(float amount)
    {
        if (_improvementLabel is null || _skill is not { } skill)
            return;
        // Two decimals, with ties going to the even digit: 0.125 becomes 0.12.
        var value = MathF.Round(amount, 2);
        // Without a formatted text the name and amount are joined, so "Speed" and 12.5 give "Speed
        // 12.5", with a decimal point in every culture.
        _improvementLabel.text = _adapter?.FormatText(skill.StatToImproveName, ResearchStaticModel.StatsSheet, value)
                                 ?? skill.StatToImproveName + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The card every kind starts from: the icon tile on the left, the name and improvement beside it.</summary>
    protected static T CreateCard<T>(RectTransform parent, string name) where T : ResearchWidget, new()
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, Size);
        // The type argument decides which kind is attached. Each kind's CreateTemplate calls this
        // first and adds its own parts to the same rectangle.
        var widget = rect.gameObject.AddComponent<T>();
        widget._background = UiFactory.Panel(rect, UiTheme.Paper);
        rect.gameObject.AddComponent<CanvasGroup>();
        var glow = UiFactory.Rect(rect, name + ".Glow", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(14f, 14f));
        // Kept first among the children, so that the tile and the labels added below draw over the
        // glow.
        glow.SetAsFirstSibling();
        UiFactory.Panel(glow, new Color(1f, 0.82f, 0.4f, 0.6f));
        widget._glowParticle = glow.gameObject;
        var tile = UiFactory.Anchored(rect, name + ".IconTile", new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(140f, 140f));
        widget._iconBackground = UiFactory.Panel(tile, UiTheme.Secondary);
        var icon = UiFactory.Anchored(tile, name + ".Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        widget._icon = icon.gameObject.AddComponent<Image>();
        var star = UiFactory.Anchored(tile, name + ".Star", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(56f, 56f));
        star.gameObject.AddComponent<Image>().sprite = Dwellara.Engine.Assets.Resources.Load<Sprite>("icon_star_multiverse");
        // The star and the glow are both left active here; the first RefreshSkillData turns off
        // whichever the skill does not need.
        widget._multiverseParticle = star.gameObject;
        // Name and improvement share the left 54 % of the card, in its upper and lower half. The
        // kinds put their level at 61 % and the button at the right edge, so widening this column
        // runs into them.
        widget._nameLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Name", new Vector2(0f, 0.5f), new Vector2(0.54f, 1f), new Vector2(100f, -4f),
            new Vector2(-200f, -12f)), "", UiTheme.BodySize, UiTheme.Ink, TextAnchor.MiddleLeft);
        widget._improvementLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Improvement", new Vector2(0f, 0f), new Vector2(0.54f, 0.5f), new Vector2(100f, 6f),
            new Vector2(-200f, -12f)), "", UiTheme.CaptionSize, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        return widget;
    }

    /// <summary>A money price button on the card's right, with its coin.</summary>
    protected static ButtonPriceReactive CreatePriceButton(RectTransform card, string name)
    {
        var rect = UiFactory.Anchored(card, name, new Vector2(1f, 0.5f), new Vector2(-165f, 0f), new Vector2(290f, 110f));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, "", UiTheme.Positive, UiTheme.OnAccent);
        var price = rect.gameObject.AddComponent<ButtonPriceReactive>();
        // SetOnUpgrade and SetOnGet reach the click event through this field; if it were null they
        // would add no handler and raise no error.
        price.button = button;
        var coin = UiFactory.Anchored(rect, name + ".Coin", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f));
        coin.gameObject.AddComponent<Image>().sprite = Dwellara.Engine.Assets.Resources.Load<Sprite>("icon_coin");
        price._textPrice = UiFactory.Label(UiFactory.Rect(rect, name + ".Price", Vector2.Zero, Vector2.One, new Vector2(34f, 0f), new Vector2(-88f, 0f)),
            "", UiTheme.BodySize, UiTheme.OnAccent);
        return price;
    }
}

/// <summary>A skill of several levels: level count, bar, what the next level gives and its price.</summary>
public sealed class UpgradeResearchWidget : ResearchWidget
{
    public Text? _levelLabel;
    public Text? _descriptionLabel;
    public ProgressBarWidget? _progressBar;
    public ButtonPriceReactive? _upgradeSkillButton;
    /// <summary>
    /// The click listener reads this field at each click, so a listener still attached does nothing
    /// once it is null.
    /// </summary>
    private Action<string>? _onUpgradeSkill;

    public string? LevelText => _levelLabel?.text;

    public ButtonPriceReactive? PriceButton => _upgradeSkillButton;

    public static UpgradeResearchWidget CreateTemplate(RectTransform parent, string name)
    {
        var widget = CreateCard<UpgradeResearchWidget>(parent, name);
        var rect = (RectTransform)widget.transform;
        widget._levelLabel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Level", new Vector2(0.61f, 0.68f), Vector2.Zero, new Vector2(130f, 56f)),
            "", UiTheme.CaptionSize, UiTheme.Ink);
        var bar = UiFactory.Anchored(rect, name + ".Bar", new Vector2(0.61f, 0.34f), Vector2.Zero, new Vector2(120f, 26f));
        widget._progressBar = PlayerStatusWidget.Bar(bar, name + ".BarFill", UiTheme.PaperShade, UiTheme.Secondary, 12f);
        // Made without a size and switched off on the next line: each refresh writes the
        // description's text, but it is not drawn.
        widget._descriptionLabel = UiFactory.Label(UiFactory.Rect(rect, name + ".Description", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero),
            "", UiTheme.CaptionSize, UiTheme.InkSoft);
        widget._descriptionLabel.gameObject.SetActive(false);
        widget._upgradeSkillButton = CreatePriceButton(rect, name + ".Buy");
        return widget;
    }

    /// <summary>
    /// Only the level label and the button take the row's name here; the bar keeps the name it got
    /// from the template.
    /// </summary>
    protected override void NameAfterInternal(string rowName)
    {
        if (_levelLabel is not null)
            _levelLabel.name = rowName + ".Level";
        if (_upgradeSkillButton is not null)
            _upgradeSkillButton.name = rowName + ".Buy";
    }

    /// <summary>
    /// Replaces the handler: old listeners go first, so calling this twice does not make one click
    /// upgrade twice, and null only removes. The skill's id is read at the click, so a later
    /// SetSkill needs no new handler.
    /// </summary>
    public void SetOnUpgrade(Action<string>? onUpgradeSkill)
    {
        _upgradeSkillButton?.button?.onClick.RemoveAllListeners();
        _onUpgradeSkill = onUpgradeSkill;
        if (onUpgradeSkill is not null && _upgradeSkillButton?.button is { } button)
            button.onClick.AddListener(() => _onUpgradeSkill?.Invoke(_skill?.StaticId ?? ""));
    }

    /// <summary>
    /// The bar's fill takes the same area colour as the icon's tile.
    /// </summary>
    protected override void SetAreaColorInternal(Color color) => _progressBar?.SetFillColor(color);

    protected override void RefreshSkillDataInternal(bool upgraded)
    {
        var skill = _skill!;
        if (_levelLabel is not null)
            _levelLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", skill.Level, skill.MaxLevel);
        // The cast keeps the fraction: level 3 of 10 gives 0.3, where whole-number division would
        // give 0. A maximum of 0 gives an empty bar and avoids dividing by zero.
        var progress = skill.MaxLevel > 0 ? (float)skill.Level / skill.MaxLevel : 0f;
        _progressBar?.UpdateProgress(progress, upgraded, upgraded ? 0.1f : 0f);
        if (_descriptionLabel is not null)
            _descriptionLabel.text = Text(skill.SkillDescription, ResearchStaticModel.TextSheet);
        // Shows the total at the next level, not at the current one: with 5 a level, level 2 shows
        // 5 * (2 + 1) = 15.
        SetImprovement(skill.GetImprovePercentage() * (skill.Level + 1));
        _upgradeSkillButton?.SetRequiredPrice(skill.GetLevelUpPrice());
    }

    /// <summary>
    /// Drops the listener and the callback, so a card put away no longer holds on to its owner;
    /// SetOnUpgrade must be called again before the card is reused.
    /// </summary>
    protected override void DisposeInternal()
    {
        _upgradeSkillButton?.button?.onClick.RemoveAllListeners();
        _onUpgradeSkill = null;
    }

    protected override void TickInternal(float deltaTime) => _upgradeSkillButton?.Refresh();
}

/// <summary>A one-level skill not bought yet: a gift, a house or a character, with its price.</summary>
public sealed class GetSpecialResearchWidget : ResearchWidget
{
    public Text? _descriptionLabel;
    public Image? _specialGlowImage;
    public ButtonPriceReactive? _getResearchButton;
    public Text? _buttonLabel;
    public Text? _skillLevel;
    private Action<string>? _onGetResearch;

    public ButtonPriceReactive? PriceButton => _getResearchButton;

    public static GetSpecialResearchWidget CreateTemplate(RectTransform parent, string name)
    {
        var widget = CreateCard<GetSpecialResearchWidget>(parent, name);
        var rect = (RectTransform)widget.transform;
        widget._specialGlowImage = widget._glowParticle?.GetComponent<Image>();
        // Two fields share one label here, so whatever SetImprovement writes is also the
        // description. In the same way _buttonLabel below is the price text, and writing to it
        // would overwrite the price.
        widget._descriptionLabel = widget._improvementLabel;
        // A fixed word where the upgrade card has its level count; a refresh leaves it as it is.
        widget._skillLevel = UiFactory.Label(UiFactory.Anchored(rect, name + ".Level", new Vector2(0.61f, 0.5f), Vector2.Zero, new Vector2(130f, 56f)),
            "New", UiTheme.CaptionSize, UiTheme.Accent);
        widget._getResearchButton = CreatePriceButton(rect, name + ".Buy");
        widget._buttonLabel = widget._getResearchButton._textPrice;
        return widget;
    }

    protected override void NameAfterInternal(string rowName)
    {
        if (_getResearchButton is not null)
            _getResearchButton.name = rowName + ".Buy";
    }

    /// <summary>
    /// Keeps one handler at a time: the old listener goes before the new one is added, and the id
    /// comes from the skill held at the moment of the click.
    /// </summary>
    public void SetOnGet(Action<string>? onGetResearch)
    {
        _getResearchButton?.button?.onClick.RemoveAllListeners();
        _onGetResearch = onGetResearch;
        if (onGetResearch is not null && _getResearchButton?.button is { } button)
            button.onClick.AddListener(() => _onGetResearch?.Invoke(_skill?.StaticId ?? ""));
    }

    protected override void RefreshSkillDataInternal(bool upgraded)
    {
        var skill = _skill!;
        // Level 0 counts as 1, so an unbought skill worth 20 shows 20 and not 0.
        SetImprovement(skill.GetImprovePercentage() * Math.Max(skill.Level, 1));
        _getResearchButton?.SetRequiredPrice(skill.GetLevelUpPrice());
    }

    /// <summary>
    /// After this the button does nothing when clicked until SetOnGet is called again.
    /// </summary>
    protected override void DisposeInternal()
    {
        _getResearchButton?.button?.onClick.RemoveAllListeners();
        _onGetResearch = null;
    }

    protected override void TickInternal(float deltaTime) => _getResearchButton?.Refresh();
}

/// <summary>A skill bought to its last level: what it gives, with a check mark.</summary>
public sealed class MaxedResearchWidget : ResearchWidget
{
    public const string DoneText = "Done";
    public GameObject? _achievedFx;

    public static MaxedResearchWidget CreateTemplate(RectTransform parent, string name)
    {
        var widget = CreateCard<MaxedResearchWidget>(parent, name);
        var rect = (RectTransform)widget.transform;
        // The same anchor, offset and size as in CreatePriceButton, so the tile fills the place
        // where the other kinds have their button.
        var done = UiFactory.Anchored(rect, name + ".Done", new Vector2(1f, 0.5f), new Vector2(-165f, 0f), new Vector2(290f, 110f));
        UiFactory.Panel(done, UiTheme.PaperShade);
        UiFactory.Label(UiFactory.Stretch(done, name + ".DoneLabel"), DoneText, UiTheme.BodySize, UiTheme.Positive);
        // Added last, so its tint at a quarter of full strength draws over the parts made before
        // it.
        var fx = UiFactory.Stretch(rect, name + ".Achieved");
        UiFactory.Panel(fx, new Color(UiTheme.Positive.r, UiTheme.Positive.g, UiTheme.Positive.b, 0.25f));
        widget._achievedFx = fx.gameObject;
        fx.gameObject.SetActive(false);
        return widget;
    }

    /// <summary>
    /// Call this after RefreshSkillData, which switches the effect off; it then stays on until the
    /// next refresh.
    /// </summary>
    public void PlayAchieved() => _achievedFx?.SetActive(true);

    protected override void RefreshSkillDataInternal(bool upgraded)
    {
        _achievedFx?.SetActive(false);
        // Counts the level reached, not the next one: with 5 a level, level 4 shows 20.
        SetImprovement(_skill!.GetImprovePercentage() * _skill.Level);
    }
}

/// <summary>The thin line between two tiers on the page.</summary>
public sealed class TierSeparatorWidget : Behaviour
{
    public static readonly Vector2 Size = new(1000f, 36f);

    public static TierSeparatorWidget CreateTemplate(RectTransform parent, string name)
    {
        var rect = UiFactory.Anchored(parent, name, new Vector2(0.5f, 1f), Vector2.Zero, Size);
        // The line is 1000 - 120 = 880 wide and 8 high; the rest of the row's 36 is space between
        // the tiers.
        var line = UiFactory.Anchored(rect, name + ".Line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size.X - 120f, 8f));
        UiFactory.Panel(line, UiTheme.PaperShade);
        return rect.gameObject.AddComponent<TierSeparatorWidget>();
    }
}
