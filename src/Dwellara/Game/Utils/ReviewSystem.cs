using System;
using Dwellara.Engine.Application;
using Dwellara.Engine.Preferences;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.UI;

namespace Dwellara.Game.Utils;

/// <summary>
/// Asks the player for a store review: at most three times in the life of the installation, and never again
/// once the player has accepted.
/// </summary>
public sealed class ReviewSystem
{
    public const int AskCountMax = 3;
    public const string ReviewTitleKey = "UI_REVIEW_TITLE";
    public const string ReviewMessageKey = "UI_REVIEW_DESCRIPTION";
    public const string AskCountKey = "REVIEW_ASK_COUNT";
    public const string HasReviewedKey = "REVIEW_HAS_REVIEWED";

    private readonly GameSettings _settings;
    private readonly IBinaryChoicePopupHost _popups;
    private readonly IPreferences _preferences;
    private readonly IApplication _application;

    public ReviewSystem(GameSettings settings, IBinaryChoicePopupHost popups, IPreferences preferences, IApplication application)
    {
        _settings = settings;
        _popups = popups;
        _preferences = preferences;
        _application = application;
    }

    public int AskCount => _preferences.GetInt(AskCountKey, 0);

    public bool HasReviewed => _preferences.GetInt(HasReviewedKey, 0) == 1;

    /// <summary>The review flow; <paramref name="onFinished"/> runs when it is over, whether or not it asked.</summary>
    public void AskForReviewWithGameFlow(Action? onFinished)
    {
        if (AskCount >= AskCountMax)
        {
            Debug.Log("#Review# Review has been asked too many times. Ignoring review request.");
            onFinished?.Invoke();
            return;
        }

        if (HasReviewed)
        {
            Debug.Log("#Review# User has already reviewed the game. Ignoring review request.");
            onFinished?.Invoke();
            return;
        }

        // An ask that cannot be counted is not made: the limit must hold.
        if (!TryStore(AskCountKey, AskCount + 1))
        {
            onFinished?.Invoke();
            return;
        }

        _popups.ShowBinaryChoicePopup(ReviewTitleKey, ReviewMessageKey, () => OnAccepted(onFinished), () => onFinished?.Invoke());
    }

    /// <summary>The same flow as <see cref="AskForReviewWithGameFlow"/>.</summary>
    public void AskForReview(Action? onFinished) => AskForReviewWithGameFlow(onFinished);

    /// <summary>The platform's own review sheet does not exist here: nothing happens.</summary>
    public void AskForReviewNativeIOS()
    {
    }

    private void OnAccepted(Action? onFinished)
    {
        TryStore(HasReviewedKey, 1);
        _application.OpenURL(_settings.URL_GOOGLE_PLAY);
        _popups.HideBinaryChoicePopup(onFinished);
    }

    private bool TryStore(string key, int value)
    {
        try
        {
            _preferences.SetInt(key, value);
            return true;
        }
        catch (PreferenceWriteException e)
        {
            Debug.LogError("#Review# Could not store " + key + ": " + e.Message);
            return false;
        }
    }
}
