using Dwellara.Engine.Objects;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Offers;

/// <summary>Sells the end of ads, for good.</summary>
public sealed class NoAdsMenu : OfferMenu
{
    public const string ObjectName = "NoAdsMenu";
    public const string Sku = "dwellara_no_ads";
    public const string Context = "NO_ADS";

    public override OfferKind Kind => OfferKind.NoAds;

    public override string PurchaseContext => Context;

    protected override BackgroundController.eWaveType Wave => BackgroundController.eWaveType.NO_ADS;

    protected override BackgroundController.eBackgroundType Picture => BackgroundController.eBackgroundType.NO_ADS;

    // The frame draws one menu picture; the no-ads look keeps it (its own wave colours the screen).
    protected override void InitializeInternal()
    {
        _background?._backgroundSpriteDictionary.TryAdd(BackgroundController.eBackgroundType.NO_ADS, null);
        base.InitializeInternal();
    }

    public static NoAdsMenu Create(Transform uiRoot)
    {
        var menu = Build<NoAdsMenu>(uiRoot, ObjectName, Sku, "No more ads", UiTheme.Secondary, UiFactory.CheckIcon);
        menu._descriptionLabel!.text = "Play without ads, for good. Video rewards stay: you collect them with a tap.";
        return menu;
    }
}
