/*
 * Fills a row with colour buttons for one colour part and keeps the mark on the worn one current.
 * ShowColors takes buttons from a pool and gives each its colour and the row's click handler. A
 * tap goes from the button's OnCustomColorClick to the row's handler, which equips the colour
 * through the customization adapter and then has every shown button ask that adapter again whether
 * it is worn. Initialize must run before ShowColors, because it creates the pool, and before
 * SubscribeToEvents, which does nothing without a swipe helper.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Dwellara.Game.GameData;
using Dwellara.Kernel.Utils;
using Dwellara.UI;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Customization;

/// <summary>The head page's row of colour buttons for one colour part; a tap wears the colour.</summary>
public sealed class CustomColorsContent : Behaviour
{
    public RectTransform? _widgetContainer;
    public CustomColorWidget? _template;
    public RectTransform? _scrollRectTransform;
    public CustomizationUIAdapter? _customizationAdapter;
    public Dwellara.Engine.Injection.IContainer? _container;

    /// <summary>
    /// The buttons now on show, in the order of the colours. They are borrowed from the pool and go
    /// back through ClearWidgetList.
    /// </summary>
    private readonly List<CustomColorWidget> _widgets = new();
    private InternalPool<CustomColorWidget>? _widgetPool;
    private HorizontalSwipeHelper? _swipeHelper;

    public IReadOnlyList<CustomColorWidget> Widgets => _widgets;

    public void Initialize(BaseRaycaster? raycaster, Camera? uiCamera)
    {
        _swipeHelper = new HorizontalSwipeHelper(raycaster, uiCamera, _scrollRectTransform ?? (RectTransform)transform);
        _widgets.Clear();
        // Created once and kept for later calls. The container check sits to the right of ??=, so
        // it runs only when the pool has yet to be built.
        _widgetPool ??= new InternalPool<CustomColorWidget>(_template!, _widgetContainer!, 2,
            _container ?? throw new InvalidOperationException("The colours row has no injection container."));
    }

    public void ShowColors(List<CustomColorStaticModel> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ClearWidgetList();
        foreach (var color in colors)
        {
            var widget = _widgetPool!.Spawn();
            // A reused button still has its old place among its siblings, so it is moved to the
            // end to make the row follow the list order.
            widget.transform.SetAsLastSibling();
            widget.Initialize(color, OnCustomColorClick);
            _widgets.Add(widget);
        }
    }

    public void HideColors() => ClearWidgetList();

    public void ClearWidgetList()
    {
        foreach (var widget in _widgets)
            _widgetPool?.Despawn(widget);
        _widgets.Clear();
    }

    public void RefreshContent()
    {
        foreach (var widget in _widgets)
            widget.RefreshState();
    }

    public void OnCustomColorClick(CustomColorStaticModel color)
    {
        ArgumentNullException.ThrowIfNull(color);
        _customizationAdapter?.EquipColor(color.colorPart, color.textureIndex);
        // The whole row is refreshed, not just the tapped button, since the colour worn before has
        // to lose its mark too.
        RefreshContent();
    }

    public void Dispose()
    {
        ClearWidgetList();
        _swipeHelper?.Dispose();
    }

    public void SubscribeToEvents() => _swipeHelper?.SubscribeToEvents();

    public void UnsubscribeToEvents() => _swipeHelper?.UnsubscribeToEvents();
}

/// <summary>One colour button: a swatch of the colour and a mark while the look wears it.</summary>
public sealed class CustomColorWidget : Behaviour
{
    public const string TapSound = "ui_pop";

    public string _namePrefix = "Color";
    public GameObject? _selectedMark;
    public Image? _colorImage;
    public DwellaraButtonBase? _button;
    public CustomizationUIAdapter? _customizationAdapter;
    public ISoundService? _soundService;

    private CustomColorStaticModel? _customColor;
    private Action<CustomColorStaticModel>? _onCustomColorClick;

    public CustomColorStaticModel? Color => _customColor;

    public void Initialize(CustomColorStaticModel color, Action<CustomColorStaticModel>? onCustomColorClick)
    {
        _customColor = color ?? throw new ArgumentNullException(nameof(color));
        _onCustomColorClick = onCustomColorClick;
        gameObject.name = UiNames.Row(_namePrefix, color.textureIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_button is not null)
        {
            // A pooled button may still carry the listener from its last use. Without this, one
            // tap would run the handler twice.
            _button.onClick.RemoveAllListeners();
            _button.onClick.AddListener(OnCustomColorClick);
        }
        // Both calls read _customColor, so they come after it is set.
        SetPartData();
        RefreshState();
    }

    /// <summary>The swatch takes the colour's HTML text; one that does not parse leaves the swatch as it was.</summary>
    public void SetPartData()
    {
        if (_colorImage is null || _customColor is null)
            return;
        var parsed = default(Color);
        if (ColorUtility.TryParseHtmlString(_customColor.uiColor ?? "", ref parsed))
            _colorImage.color = parsed;
    }

    /// <summary>
    /// Equipped means the adapter matches both the colour part and the texture index. With no
    /// colour or no adapter the mark is switched off.
    /// </summary>
    public void RefreshState() =>
        _selectedMark?.SetActive(_customColor is not null && (_customizationAdapter?.IsColorEquipped(_customColor.colorPart, _customColor.textureIndex) ?? false));

    public void OnCustomColorClick()
    {
        _soundService?.PlaySound(TapSound);
        if (_customColor is not null)
            _onCustomColorClick?.Invoke(_customColor);
    }
}
