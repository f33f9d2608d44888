using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Messaging;
using Dwellara.Template.Sales;
using Dwellara.UI.Framework;

namespace Dwellara.Template.Systems;

/// <summary>
/// The sample sales menu: one sale button per sale of the registry, in registry order, taken from a pool. Before
/// it shows, the previous buttons are cleaned and given back first; after each finished purchase one more button
/// per sale is appended, the earlier ones keeping their look.
/// </summary>
public sealed class ExampleSalesMenu : Menu
{
    public const float OffsetY = -200f;
    public const float Duration = 0.2f;
    public const float AlphaDuration = 0.1f;

    public Transform? _container;

    /// <summary>Makes a new pooled button; null when the pool has none to give.</summary>
    public Func<SaleButton?>? _buttonFactory;

    private readonly Stack<SaleButton> _pool = new();
    private readonly List<SaleButton> _buttons = new();
    private IWarehouse<ISale>? _sales;
    private IMessageBus? _bus;

    [Inject]
    public void Construct(IWarehouse<ISale> sales, IMessageBus bus)
    {
        _sales = sales ?? throw new ArgumentNullException(nameof(sales));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
    }

    public IReadOnlyList<SaleButton> Buttons => _buttons;

    /// <summary>Adds one button per sale; with <paramref name="removePrevious"/> the shown ones go back to the pool first.</summary>
    public void RebuildButtons(bool removePrevious)
    {
        if (removePrevious)
        {
            foreach (var button in _buttons)
            {
                button.Clean();
                button.gameObject.SetActive(false);
                _pool.Push(button);
            }
            _buttons.Clear();
        }
        if (_sales is null)
            return;
        foreach (var sale in _sales)
        {
            var button = _pool.Count > 0 ? _pool.Pop() : _buttonFactory?.Invoke();
            if (button is null)
                continue;
            button.gameObject.SetActive(true);
            button.transform.localScale = Vector3.One;
            button.AssociateWith(sale.Id ?? "");
            button.transform.SetParent(_container, false);
            _buttons.Add(button);
        }
    }

    protected override void InitializeInternal() => _pool.Clear();

    protected override void DisposeInternal()
    {
    }

    protected override void SubscribeToEventsInternal() => _bus?.Subscribe<SaleButton.SaleCompletedEvent>(OnSaleCompleted);

    protected override void UnSubscribeToEventsInternal() => _bus?.UnSubscribe<SaleButton.SaleCompletedEvent>(OnSaleCompleted);

    protected override void PreShow() => RebuildButtons(removePrevious: true);

    protected override Sequence ShowInternal(bool wasTransitioning) => Appear(wasTransitioning);

    protected override Sequence HideInternal(bool wasTransitioning) => Disappear(wasTransitioning);

    // The stack's own transitions are instant.
    protected override Sequence ShowFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence();

    protected override Sequence HideFromStackInternal(bool wasTransitioning, bool isTop) => Tweens.Sequence();

    protected override void ShowInstantlyInternal() => SetAlpha(1f);

    protected override void HideInstantlyInternal() => SetAlpha(0f);

    private void OnSaleCompleted(IMessageBusEvent _) => RebuildButtons(removePrevious: false);

    private Sequence Appear(bool wasTransitioning) =>
        UIAnimations.AppearVertical(Group(), OffsetY, 0f, wasTransitioning, Duration, AlphaDuration, Ease.Linear);

    private Sequence Disappear(bool wasTransitioning) =>
        UIAnimations.DisappearVertical(Group(), 0f, OffsetY, wasTransitioning, Duration, AlphaDuration, Ease.Linear);

    private CanvasGroup Group() => canvasGroup ?? throw new InvalidOperationException("The sales menu has no canvas group.");

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null)
            canvasGroup.alpha = alpha;
    }
}
