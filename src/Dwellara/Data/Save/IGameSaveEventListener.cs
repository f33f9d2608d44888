namespace Dwellara.Data.Save;

/// <summary>The game side of the save library's outcomes, in the same order as <see cref="ISaveEventListener"/>.</summary>
public interface IGameSaveEventListener
{
    void OnLocalSaveSuccess();
    void OnLocalLoadSuccess(string dataLoaded);
    void OnLocalSaveError(string error);
    void OnLocalLoadError(string error);
    void OnRemoteSaveSuccess();
    void OnRemoteLoadSuccess(string dataLoaded);
    void OnRemoteSaveError(string error);
    void OnRemoteLoadError(string error);
    void OnS3LoadSuccess(string dataLoaded);
    void OnS3LoadError(string error);
}
