using System;

namespace Dwellara.Data.Save;

/// <summary>The save library front: one document kept in a local file, on the server and in the bucket.</summary>
public interface ISaveController
{
    void Save(string content, string filePath, string dataName, bool forceRemoteSave);

    /// <summary>As <see cref="Save(string, string, string, bool)"/>, with the content as its UTF-8 bytes.</summary>
    void Save(ReadOnlySpan<byte> utf8Content, string filePath, string dataName, bool forceRemoteSave) =>
        Save(SaveText.Encoding.GetString(utf8Content), filePath, dataName, forceRemoteSave);

    /// <summary>Reports through the listener before it returns.</summary>
    void LoadLocal(string filePath);

    /// <summary>Reports through the listener in a later frame.</summary>
    void LoadRemote(string dataName);

    /// <summary>Reports through the listener in a later frame.</summary>
    void LoadS3(string dataName);

    /// <summary>
    /// Keeps aside a file that read well but that the caller cannot use, as a file that failed to load is kept:
    /// renamed, or, when it cannot be renamed, never written over.
    /// </summary>
    void KeepUnreadableFileAside(string filePath);
}
