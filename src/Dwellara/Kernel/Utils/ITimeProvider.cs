namespace Dwellara.Kernel.Utils;

/// <summary>A clock in whole units (the server clock: Unix seconds).</summary>
public interface ITimeProvider
{
    int Time { get; }
}
