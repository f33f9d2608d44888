namespace Dwellara.Shared.Rules.Parsers;

/// <summary>Fetches the text of a published sheet's list feed; blocks until it has the whole text.</summary>
public interface ISheetFeedSource
{
    /// <summary>The feed text at <paramref name="address"/>; throws when it cannot be fetched.</summary>
    string GetFeedText(string address);
}
