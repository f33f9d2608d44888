namespace Dwellara.Data.User;

/// <summary>The name of the funnel the server assigned to the player.</summary>
public interface IFunnelSystem
{
    bool HasFunnel { get; }

    /// <summary>The funnel's name, or the empty text when there is none.</summary>
    string FunnelId { get; }
}
