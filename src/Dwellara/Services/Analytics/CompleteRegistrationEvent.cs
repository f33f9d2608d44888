namespace Dwellara.Services.Analytics;

/// <summary>A new player registered.</summary>
public class CompleteRegistrationEvent : IEvent
{
}
