namespace Dwellara.Services.Analytics;

/// <summary>A failure worth reporting; <see cref="Name"/> is upper case, e.g. "MISSING_STATIC".</summary>
public class ErrorEvent : IEvent
{
    public enum ESeverity
    {
        Info = 0,
        Warning = 1,
        Error = 2,
        Critical = 3,
        Debug = 4,
    }

    public string Name;
    public ESeverity Severity;
    public string Message;

    public ErrorEvent(string name, ESeverity severity, string message)
    {
        Name = name;
        Severity = severity;
        Message = message;
    }
}
