using System;

namespace Dwellara.Data.Save;

/// <summary>The server copy of the save and the bucket's read-only copy. Callbacks arrive on the main thread.</summary>
public interface ISaveRemoteService
{
    /// <summary>Sends the text as given; exactly one of the callbacks is called.</summary>
    void Save(string dataName, string contentToSave, Action onSaveSuccessFull, Action<string> onSaveError);

    void LoadServerCall(string dataName, Action<string> onLoadSuccessFull, Action<string> onLoadError);

    void LoadWebRequest(string dataName, Action<string> onLoadSuccess, Action<string> onLoadError);
}
