namespace Dwellara.Services.Analytics;

/// <summary>Marks an analytics record; providers tell records apart by their class.</summary>
public interface IEvent
{
}
