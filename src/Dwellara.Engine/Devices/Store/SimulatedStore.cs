using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Time;

namespace Dwellara.Engine.Devices.Store;

/// <summary>
/// The desktop store: each purchase is a sheet of the presenter (Buy, Cancel, Decline, Error) that always answers;
/// a bought product gets a signed receipt. With an application state given, the sheet sends the application to the
/// background and back, as the store sheet does on a phone.
/// </summary>
public sealed class SimulatedStore : StoreDevice
{
    public const string ModalId = "store.purchase";
    public const string BuyButton = "buy";
    public const string CancelButton = "cancel";
    public const string DeclineButton = "decline";
    public const string ErrorButton = "error";

    private readonly IStandInPresenter _presenter;
    private readonly StoreOptions _options;
    private readonly ApplicationState? _backgroundPair;

    /// <param name="backgroundPair">Receives the background pair on open and the return pair on close; null sends none.</param>
    public SimulatedStore(DeviceJournal journal, IDeviceCallbackQueue callbacks, StoreReceiptSigner signer,
        IEnumerable<StoreListing> listings, IWallClock clock, IRandom random, IStandInPresenter presenter,
        StoreOptions? options = null, ApplicationState? backgroundPair = null)
        : base(journal, callbacks, signer, listings, clock, random)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _options = options ?? new StoreOptions();
        _backgroundPair = backgroundPair;
    }

    protected override StoreInitOutcome NextServicesOutcome() => _options.ServicesThrow ? StoreInitOutcome.Throwing : StoreInitOutcome.Ok;

    protected override StoreInitFailure? NextInitFailure() => _options.InitFailure;

    protected override void Present(StoreProduct product, Action<StorePurchaseOutcome> answered)
    {
        var modal = new StandInModal(
            ModalId,
            Service.Name,
            product.Title,
            $"{product.Description}\n{product.PriceText}",
            new[]
            {
                new StandInButton(BuyButton, "Buy " + product.PriceText),
                new StandInButton(CancelButton, "Cancel"),
                new StandInButton(DeclineButton, "Card declined"),
                new StandInButton(ErrorButton, "Store error"),
            },
            new StandInAnswer(BuyButton, 0f));
        _backgroundPair?.NotifyEnterBackground();
        _presenter.ShowModal(modal, answer =>
        {
            _backgroundPair?.NotifyReturnFromBackground();
            answered(answer.ButtonId switch
            {
                BuyButton => StorePurchaseOutcome.Success(),
                CancelButton => StorePurchaseOutcome.Fail(StorePurchaseFailure.UserCancelled),
                DeclineButton => StorePurchaseOutcome.Fail(StorePurchaseFailure.PaymentDeclined),
                _ => StorePurchaseOutcome.Fail(StorePurchaseFailure.Unknown),
            });
        });
    }
}
