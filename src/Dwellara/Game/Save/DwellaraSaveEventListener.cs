/*
 * Logs each outcome the save library reports, then forwards it to the attached SlotSystem. That
 * system attaches itself in Initialize, once the save controller is built; with none attached an
 * outcome is only logged. Load outcomes stay separate by source because each leads to a different
 * next step, while local and remote save outcomes merge into one success and one error call.
 */
using Dwellara.Data.Save;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.Save;

/// <summary>The save library's outcomes for the game: each is logged, then handed to the slot system that owns the load.</summary>
public sealed class DwellaraSaveEventListener : ISaveEventListener
{
    private SlotSystem? _slotSystem;

    /// <summary>The slot system that receives the outcomes from now on.</summary>
    internal void Attach(SlotSystem slotSystem) => _slotSystem = slotSystem;

    public void OnLocalLoadSuccess(string dataLoaded)
    {
        Debug.Log("#Save# Local Load Success!");
        _slotSystem?.OnLocalLoadSuccess(dataLoaded);
    }

    /// <summary>
    /// The slot system falls back to a first-start document and marks the file unreadable, so a
    /// later S3 error goes on to the server copy.
    /// </summary>
    public void OnLocalLoadError(string error)
    {
        Debug.LogError("#Save# Local Load Error: " + error);
        _slotSystem?.OnLocalLoadError(error);
    }

    public void OnS3LoadSuccess(string dataLoaded)
    {
        Debug.Log("#Save# S3 Load Success!");
        _slotSystem?.OnS3LoadSuccess(dataLoaded);
    }

    public void OnS3LoadError(string error)
    {
        Debug.LogError("#Save# S3 Load Error: " + error);
        _slotSystem?.OnS3LoadError(error);
    }

    public void OnRemoteLoadSuccess(string dataLoaded)
    {
        Debug.Log("#Save# Remote Load Success!");
        _slotSystem?.OnRemoteLoadSuccess(dataLoaded);
    }

    /// <summary>
    /// The last source tried: this ends the boot load with an error, leaving the loaded document
    /// unchanged.
    /// </summary>
    public void OnRemoteLoadError(string error)
    {
        Debug.LogError("#Save# Remote Load Error: " + error);
        _slotSystem?.OnRemoteLoadError(error);
    }

    public void OnLocalSaveSuccess()
    {
        Debug.Log("#Save# Local Save Success!");
        _slotSystem?.OnSaveSuccess();
    }

    public void OnRemoteSaveSuccess()
    {
        Debug.Log("#Save# Remote Save Success!");
        _slotSystem?.OnSaveSuccess();
    }

    public void OnLocalSaveError(string error)
    {
        Debug.Log("#Save# Local Save Error: " + error);
        _slotSystem?.OnSaveError(error);
    }

    public void OnRemoteSaveError(string error)
    {
        Debug.LogError("#Save# Remote Save Error: " + error);
        _slotSystem?.OnSaveError(error);
    }
}
