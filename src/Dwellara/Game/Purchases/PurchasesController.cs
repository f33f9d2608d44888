using System;
using System.Globalization;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Game.Events;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Services.InApp;

namespace Dwellara.Game.Purchases;

/// <summary>
/// The one road for every payment: gems spent through the server, store products and gem-priced packs. Each payment
/// shows the waiting popup while it runs and ends in exactly one of the caller's responses; a success or a cancel
/// closes the popup and saves the game, a failure closes it and shows the error popup.
/// </summary>
public sealed class PurchasesController
{
    public const string InGameContext = "SHOP";

    private readonly IMessageBus _messageBus;
    private readonly IServerResponsePopups _uiSystem;
    private readonly CallFactory _callFactory;
    private readonly INativeInAppSystem _nativeInAppSystem;
    private readonly IInAppSystem _inAppSystem;
    private readonly IInGameSystem _inGameSystem;
    private readonly IGameStaticModel _gameStaticModel;
    private readonly IGameSaver _gameplaySystem;

    public PurchasesController(IMessageBus messageBus, IServerResponsePopups uiSystem, CallFactory callFactory,
        INativeInAppSystem nativeInAppSystem, IInAppSystem inAppSystem, IInGameSystem inGameSystem, IGameStaticModel gameStaticModel,
        IGameSaver gameplaySystem)
    {
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _nativeInAppSystem = nativeInAppSystem ?? throw new ArgumentNullException(nameof(nativeInAppSystem));
        _inAppSystem = inAppSystem ?? throw new ArgumentNullException(nameof(inAppSystem));
        _inGameSystem = inGameSystem ?? throw new ArgumentNullException(nameof(inGameSystem));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _gameplaySystem = gameplaySystem ?? throw new ArgumentNullException(nameof(gameplaySystem));
    }

    /// <summary>Spends gems through "/User/UsePremium"; the server takes them, and a confirmed spending is announced.</summary>
    public void SpendGems(PurchaseData purchaseData, PurchaseResponse successResponse, PurchaseResponse failResponse)
    {
        ArgumentNullException.ThrowIfNull(purchaseData);
        ArgumentNullException.ThrowIfNull(successResponse);
        ArgumentNullException.ThrowIfNull(failResponse);
        _uiSystem.ShowServerResponsePopup(() =>
        {
            var call = _callFactory.Create<CallUsePremium>();
            if (call is null)
            {
                ProcessErrorResponse(failResponse);
                return;
            }
            call.amount = purchaseData.amount;
            call.Call(_ =>
            {
                _messageBus.Notify(new GemsSpentEvent(purchaseData.context ?? "", purchaseData.elementsBought?.ToArray() ?? Array.Empty<string>(),
                    purchaseData.amount));
                ProcessResponse(successResponse);
            }, _ => ProcessErrorResponse(failResponse));
        });
    }

    /// <summary>Buys a store product through the store purchase and its server delivery.</summary>
    public void PurchaseInApp(InAppData inAppData, PurchaseResponse successResponse, PurchaseResponse failResponse, PurchaseResponse cancelResponse)
    {
        ArgumentNullException.ThrowIfNull(inAppData);
        ArgumentNullException.ThrowIfNull(successResponse);
        ArgumentNullException.ThrowIfNull(failResponse);
        ArgumentNullException.ThrowIfNull(cancelResponse);
        _uiSystem.ShowServerResponsePopup(() =>
        {
            var inApp = HasInApp(inAppData.id) ? _gameStaticModel.GetInApp(inAppData.id) : null;
            if (inApp is null)
            {
                Debug.LogError("#Purchases# No store product " + inAppData.id + " in the game data.");
                ProcessErrorResponse(failResponse);
                return;
            }
            _inAppSystem.Purchase(inApp, inAppData.context ?? "", call => Finish(call.result, successResponse, failResponse, cancelResponse));
        });
    }

    /// <summary>Buys a gem-priced pack through the in-game purchase, always from the context "SHOP".</summary>
    public void PurchaseInGame(InGameData inGameData, PurchaseResponse successResponse, PurchaseResponse failResponse, PurchaseResponse cancelResponse)
    {
        ArgumentNullException.ThrowIfNull(inGameData);
        ArgumentNullException.ThrowIfNull(successResponse);
        ArgumentNullException.ThrowIfNull(failResponse);
        ArgumentNullException.ThrowIfNull(cancelResponse);
        _uiSystem.ShowServerResponsePopup(() =>
        {
            var inGame = GetInGame(inGameData.id);
            if (inGame is null)
            {
                ProcessErrorResponse(failResponse);
                return;
            }
            _inGameSystem.Purchase(inGame, InGameContext, call => Finish(call.result, successResponse, failResponse, cancelResponse));
        });
    }

    /// <summary>The store's price text; before the store has its products, the game data's pseudo price and "$"; else "-".</summary>
    public string GetInAppPrice(string inAppSKU)
    {
        var row = HasInApp(inAppSKU) ? _gameStaticModel.GetInApp(inAppSKU) : null;
        var products = _nativeInAppSystem.nativeInApps;
        if (products.TryGetValue(inAppSKU ?? "", out var product) || (row?.sku is { } sku && products.TryGetValue(sku, out product)))
            return product.price;
        return row is null ? "-" : row.pseudoprice.ToString(CultureInfo.InvariantCulture) + "$";
    }

    /// <summary>The first resource amount the store product grants; 0 when there is no such product.</summary>
    public int GetInAppGems(string inAppSKU) =>
        HasInApp(inAppSKU) ? _gameStaticModel.GetInApp(inAppSKU)?.GetResourceAmount(0) ?? 0 : 0;

    public InGameStaticModel? GetInGame(string id) => _gameStaticModel.GetInGame(id);

    /// <summary>
    /// 1 succeeds and -1 (cancelled in the store) ends as a success of the cancel response; -2 (purchasing unavailable)
    /// only closes the popup; every other result is a failure, the server's refusal (0) as much as the store's error (2).
    /// </summary>
    private void Finish(int result, PurchaseResponse success, PurchaseResponse fail, PurchaseResponse cancel)
    {
        switch (result)
        {
            case 1:
                ProcessResponse(success);
                break;
            case -1:
                ProcessResponse(cancel);
                break;
            case -2:
                _uiSystem.HideServerResponsePopup(0f, null);
                break;
            default:
                ProcessErrorResponse(fail);
                break;
        }
    }

    private void ProcessResponse(PurchaseResponse response)
    {
        response.onCallback?.Invoke();
        _uiSystem.HideServerResponsePopup(0f, response.onPopupClose);
        _gameplaySystem.SaveGameData();
    }

    private void ProcessErrorResponse(PurchaseResponse response)
    {
        response.onCallback?.Invoke();
        _uiSystem.HideServerResponsePopup(0f, () => _uiSystem.ShowErrorPopup(response.onPopupClose));
    }

    private bool HasInApp(string? id) => id is not null && _gameStaticModel.InApps.Contains(id);
}
