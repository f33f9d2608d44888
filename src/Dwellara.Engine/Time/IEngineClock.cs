namespace Dwellara.Engine.Time;

/// <summary>One clock for a whole run: frames and real time, and the calendar. The real clock in a program, the manual clock in tests.</summary>
public interface IEngineClock : IClock, IWallClock
{
}
