using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.Events;
using Dwellara.Game.Ports;
using Dwellara.UI.Framework;

namespace Dwellara.Game.Hub;

// The trip between the house and the shop street. Everything that changes happens while the screen is black: the
// local character stops, the world and the screens swap, the character starts again; the fade-in only ends the trip.
public partial class GameplaySystem
{
    public const string ShopDoorSound = "shop_door_open";

    private ISoundService? _soundService;

    [Inject]
    public void InjectSounds(ISoundService? soundService = null) => _soundService = soundService;

    public void TravelToShop()
    {
        // One travel at a time, and only from the house.
        if (IsTraveling || CurrentMode != eGameMode.HOUSE)
            return;
        IsTraveling = true;
        Required(_messageBus).Notify(new TravelStartedEvent(ShopLocation));
        Required(_fader).FadeOut(Color.black, TravelFadeOutSeconds, () =>
        {
            _characterSystem?.DisableLocalCharacter();
            Required(_screens).HideAllMenusInstantly();
            CurrentMode = eGameMode.SHOP;
            _shopSystem?.ShowShop();
            _soundService?.PlaySound(ShopDoorSound);
            SetSystemsAfterTravel();
            Required(_fader).FadeIn(TravelFadeInSeconds, () =>
            {
                IsTraveling = false;
                Required(_messageBus).Notify(new TravelEndedEvent(ShopLocation));
            });
        });
    }

    public void TravelFromShopToHouse()
    {
        if (IsTraveling || CurrentMode != eGameMode.SHOP)
            return;
        IsTraveling = true;
        Required(_messageBus).Notify(new TravelStartedEvent(HouseLocation));
        Required(_fader).FadeOut(Color.black, TravelFadeOutSeconds, () =>
        {
            _characterSystem?.DisableLocalCharacter();
            CurrentMode = eGameMode.HOUSE;
            _shopSystem?.HideShop();
            _cameraController?.ChangeBoundsToHouse(false);
            SetSystemsAfterTravel();
            Required(_fader).FadeIn(TravelFadeInSeconds, () =>
            {
                IsTraveling = false;
                Required(_messageBus).Notify(new TravelEndedEvent(HouseLocation));
            });
            SaveGameData();
        });
    }

    // The world changed under the black screen: the paths are rebuilt, then the local character thinks again.
    private void SetSystemsAfterTravel()
    {
        OnAnyVisualChanged();
        if (isCareerInitialized)
            _characterSystem?.EnableLocalCharacter();
    }
}
