namespace Dwellara.Server.Seams;

/// <summary>The kernel settings a call reads.</summary>
public interface ICallKernelSettings
{
    /// <summary>When true, a call refused because another device holds the session runs no fail callback.</summary>
    bool BlockCallOnInvalidSession { get; }
}
