namespace Dwellara.Services.Analytics;

/// <summary>The player logged in.</summary>
public class LoginEvent : IEvent
{
}
