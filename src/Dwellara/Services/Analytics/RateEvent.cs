/*
 * Pairs a rating with the maximum it is measured against, neither of them checked.
 */
namespace Dwellara.Services.Analytics;

/// <summary>The player rated the application.</summary>
public class RateEvent : IEvent
{
    public const string AppRate = "APP_RATE";

    public string contentId;
    public string contentType;
    public float ratingValue;
    public float maxRatingValue;

    /// <remarks>The maximum comes first.</remarks>
    public RateEvent(float newMaxRatingValue, float newRatingValue)
    {
        maxRatingValue = newMaxRatingValue;
        ratingValue = newRatingValue;
        // Both content fields start with the same constant; the constructor takes no content of
        // its own.
        contentId = AppRate;
        contentType = AppRate;
    }
}
