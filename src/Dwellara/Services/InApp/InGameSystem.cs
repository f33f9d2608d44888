/*
 * Buys an in-game pack with one server call and reports the result to analytics and to the caller.
 * Both Purchase overloads store their callback, clear the other one and hand over to Send, which
 * sets LastPurchaseResult to IN_PROCESS; until the answer arrives, further purchases are ignored.
 * The answer handlers write the final result first and then call back, so a callback sees the
 * finished state.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;

namespace Dwellara.Services.InApp;

public interface IInGameSystem
{
    InGameStaticModel? InGame { get; }
    PURCHASE_RESULT LastPurchaseResult { get; }

    /// <summary>
    /// Dropped without invoking the callback while another purchase is in process. Otherwise the
    /// callback gets the server call on failure too, so the caller has to read the outcome from it
    /// or from LastPurchaseResult.
    /// </summary>
    void Purchase(InGameStaticModel inGame, string context, OnInGamePurchaseEnds purchaseFinishedAction);

    void Initialize();
}

/// <summary>Buys an in-game pack: the server exchanges one resource for another on "Buy/InGame".</summary>
public sealed class InGameSystem : IInGameSystem
{
    private readonly CallFactory _callFactory;
    private readonly IAnalyticsProvider _analyticsProvider;
    private string _context = "";
    private OnPurchase? _purchaseFinishedAction;
    private OnInGamePurchaseEnds? _onPurchaseEnds;

    public InGameSystem(CallFactory callFactory, IAnalyticsProvider analyticsProvider)
    {
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _analyticsProvider = analyticsProvider ?? throw new ArgumentNullException(nameof(analyticsProvider));
    }

    public InGameStaticModel? InGame { get; private set; }

    public PURCHASE_RESULT LastPurchaseResult { get; private set; }

    public void Initialize() => LastPurchaseResult = PURCHASE_RESULT.SUCCESS;

    public void Purchase(InGameStaticModel inGame, string context, OnInGamePurchaseEnds purchaseFinishedAction)
    {
        if (LastPurchaseResult == PURCHASE_RESULT.IN_PROCESS)
            return;
        _onPurchaseEnds = purchaseFinishedAction;
        _purchaseFinishedAction = null;
        Send(inGame, context);
    }

    /// <summary>
    /// Takes the callback that receives only the result; it shares the lock with the other overload
    /// and is not part of IInGameSystem.
    /// </summary>
    [Obsolete("Use the OnInGamePurchaseEnds form.")]
    public void Purchase(InGameStaticModel inGame, string context, OnPurchase purchaseFinishedAction)
    {
        if (LastPurchaseResult == PURCHASE_RESULT.IN_PROCESS)
            return;
        _purchaseFinishedAction = purchaseFinishedAction;
        _onPurchaseEnds = null;
        Send(inGame, context);
    }

    private void Send(InGameStaticModel inGame, string context)
    {
        // Throws before the state becomes IN_PROCESS, so a null pack does not block later
        // purchases.
        ArgumentNullException.ThrowIfNull(inGame);
        _context = context ?? "";
        InGame = inGame;
        LastPurchaseResult = PURCHASE_RESULT.IN_PROCESS;
        CallInGame call = _callFactory.Create<CallInGame>() ?? throw new InvalidOperationException("No CallInGame creator is registered.");
        call.inGame = inGame.id ?? "";
        call.Call(c =>
        {
            LastPurchaseResult = PURCHASE_RESULT.SUCCESS;
            string id = inGame.id ?? "";
            _analyticsProvider.SendEvent(new DesignEvent(id, null, new List<string> { _context, "InGame" }));
            // An exchange is reported as two movements under the same pack id. A pack that turns
            // 50 of one resource into 500 of another sends a Substraction of 50 and an Addition of
            // 500.
            _analyticsProvider.SendEvent(new ResourceEvent(ResourceEvent.EType.Substraction, _context, id, inGame.amount, inGame.resource ?? ""));
            _analyticsProvider.SendEvent(new ResourceEvent(ResourceEvent.EType.Addition, _context, id, inGame.amount_result, inGame.result_resource ?? ""));
            _purchaseFinishedAction?.Invoke(PURCHASE_RESULT.SUCCESS);
            _onPurchaseEnds?.Invoke((CallInGame)c);
        }, c =>
        {
            // Nothing was exchanged, so no resource events are sent. The lock is released and the
            // player can try again.
            LastPurchaseResult = PURCHASE_RESULT.ERROR;
            _purchaseFinishedAction?.Invoke(PURCHASE_RESULT.ERROR);
            _onPurchaseEnds?.Invoke((CallInGame)c);
        });
    }
}
