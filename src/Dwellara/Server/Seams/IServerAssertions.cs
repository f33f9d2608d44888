namespace Dwellara.Server.Seams;

/// <summary>The assertion system's integer equality check, in the mode that reports when the values differ.</summary>
public interface IServerAssertions
{
    void CheckEqual(int expected, int received, string message);
}
