/*
 * Reports how saves and loads end: SaveController raises the local callbacks before Save or
 * LoadLocal returns, and hands the remote and S3 load callbacks to the remote service.
 */
namespace Dwellara.Data.Save;

/// <summary>Receives every outcome of the save library.</summary>
public interface ISaveEventListener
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
