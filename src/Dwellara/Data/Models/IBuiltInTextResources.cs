namespace Dwellara.Data.Models;

/// <summary>Built-in text resources shipped with the game, looked up by content path.</summary>
public interface IBuiltInTextResources
{
    /// <summary>The resource's text, or null when there is none under the path.</summary>
    string? LoadText(string path);
}
