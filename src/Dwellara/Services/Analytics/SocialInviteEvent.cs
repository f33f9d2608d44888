/*
 * Carries one description, stored by the constructor as given, without a check.
 */
namespace Dwellara.Services.Analytics;

/// <summary>The player invited someone.</summary>
public class SocialInviteEvent : IEvent
{
    public string description;

    public SocialInviteEvent(string newDescription) => description = newDescription;
}
