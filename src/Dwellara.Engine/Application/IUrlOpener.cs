namespace Dwellara.Engine.Application;

/// <summary>Opens a URL outside the game (browser, mail program).</summary>
public interface IUrlOpener
{
    /// <returns>Whether the URL was handed over.</returns>
    bool OpenURL(string url);
}
