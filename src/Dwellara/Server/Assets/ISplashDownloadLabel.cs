namespace Dwellara.Server.Assets;

/// <summary>The splash screen's download label, which the bundle download writes its progress and errors to.</summary>
public interface ISplashDownloadLabel
{
    void SetDownloadLabel(string text);
}
