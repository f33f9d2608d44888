using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.Ports;
using Dwellara.Home.Moving;

namespace Dwellara.Game.Hub;

/// <summary>The house move: a fade to black, the van's animation, the new house swapped in halfway, back to the house.</summary>
public partial class GameplaySystem
{
    private Dwellara.Game.Utils.ReviewSystem? _reviewSystem;

    [Inject]
    public void InjectReview(Dwellara.Game.Utils.ReviewSystem? reviewSystem = null) => _reviewSystem = reviewSystem;

    public const float MoveFadeOutSeconds = 0.5f;

    private MovingAnimationController? _movingAnimation;

    [Inject]
    public void InjectMovingAnimation(MovingAnimationController? movingAnimation = null) => _movingAnimation = movingAnimation;

    /// <summary>Raised when a move has ended and the player is back in the (new) house.</summary>
    public event Action? HouseMoveFinished;

    /// <summary>
    /// Starts the move to the next house; false, with nothing changed, unless the player is in the house with the
    /// next house unlocked and paid for by the money at hand.
    /// </summary>
    public bool BuyNewHouse()
    {
        if (_houseSystem is null || _movingAnimation is null || !isCareerInitialized || IsTraveling
            || CurrentMode != eGameMode.HOUSE || !_houseSystem.CanBuyNextHouse())
            return false;
        CurrentMode = eGameMode.MOVING;
        IsTraveling = true;
        Required(_fader).FadeOut(Color.black, MoveFadeOutSeconds, StartMovingAnimation);
        return true;
    }

    private void StartMovingAnimation()
    {
        Required(_screens).HideAllMenusInstantly();
        _dayCycleController?.FakeDayLight();
        RefreshAllNPCVisuals(false);
        _characterSystem?.DisableLocalCharacter();
        // The animation clears the black itself, as its camera reaches the street.
        Required(_movingAnimation).StartAnimation(OnShowNewHouse, OnMovingFinished);
    }

    private void OnShowNewHouse()
    {
        // The money is spent and the house swapped in one call, then saved at once: a quit later loses nothing.
        Required(_houseSystem).BuyNewHouse();
        Required(_statusSystem).ResetStatus();
        SetSystemsAfterTravel();
        _characterSystem?.EnableLocalCharacter();
        SaveGameData();
        RefreshAllNPCVisuals(true);
        _dayCycleController?.SetAtFakeDay();
    }

    private void OnMovingFinished()
    {
        CurrentMode = eGameMode.HOUSE;
        IsTraveling = false;
        OnAnyVisualChanged();
        // Unless a tutorial leads the player, the review may be asked first; the move ends when that flow is over.
        if (_reviewSystem is { } review && _tutorialSystem is not { IsAnyTutorialRunning: true })
            review.AskForReviewWithGameFlow(() => HouseMoveFinished?.Invoke());
        else
            HouseMoveFinished?.Invoke();
    }
}
