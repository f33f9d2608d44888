namespace Dwellara.Kernel.Utils;

/// <summary>Where the game's error reports go; in a real run, analytics sends each as an error event.</summary>
public interface IErrorReporter
{
    /// <param name="name">The upper-case error name, such as "MISSING_STATIC".</param>
    void SendError(string name, ErrorSeverity severity, string message);
}
