/*
 * Holds a single description, kept just as the caller passed it.
 */
namespace Dwellara.Services.Analytics;

/// <summary>The player shared something.</summary>
public class SocialShareEvent : IEvent
{
    public string description;

    public SocialShareEvent(string newDescription) => description = newDescription;
}
