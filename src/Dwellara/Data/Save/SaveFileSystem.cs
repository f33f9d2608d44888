/*
 * Carries out the save library's file operations directly on System.IO, whose exceptions reach the
 * caller unchanged.
 */
using System;
using System.IO;

namespace Dwellara.Data.Save;

/// <summary>The save library's file operations over System.IO.</summary>
public sealed class SaveFileSystem : ISaveFileSystem
{
    public bool FileExists(string path) => File.Exists(path);

    /// <summary>
    /// Creates missing parent folders too, and does nothing when the folder already exists.
    /// </summary>
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytesDurably(string path, byte[] bytes) => WriteDurably(path, bytes);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Create truncates an existing file at once, and None keeps others from opening it during
        // the write.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string sourcePath, string destinationPath, bool overwrite) =>
        File.Move(sourcePath, destinationPath, overwrite);

    public void Delete(string path) => File.Delete(path);
}
