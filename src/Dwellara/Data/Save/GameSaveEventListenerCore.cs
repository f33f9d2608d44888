/*
 * Fills the listener role for a game that needs no word of saves or loads: each callback has an
 * empty body, so loaded text and error messages alike are dropped without a log line.
 */
namespace Dwellara.Data.Save;

/// <summary>A game listener that ignores every outcome.</summary>
public sealed class GameSaveEventListenerCore : IGameSaveEventListener
{
    public void OnLocalSaveSuccess() { }
    public void OnLocalLoadSuccess(string dataLoaded) { }
    public void OnLocalSaveError(string error) { }
    public void OnLocalLoadError(string error) { }
    public void OnRemoteSaveSuccess() { }
    public void OnRemoteLoadSuccess(string dataLoaded) { }
    public void OnRemoteSaveError(string error) { }
    public void OnRemoteLoadError(string error) { }
    public void OnS3LoadSuccess(string dataLoaded) { }
    public void OnS3LoadError(string error) { }
}
