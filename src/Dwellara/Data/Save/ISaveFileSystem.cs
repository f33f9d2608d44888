using System;

namespace Dwellara.Data.Save;

/// <summary>The file operations the save library needs; tests replace it to fail at a chosen step.</summary>
public interface ISaveFileSystem
{
    bool FileExists(string path);

    /// <summary>Creates the folder and any missing parents.</summary>
    void CreateDirectory(string path);

    byte[] ReadAllBytes(string path);

    /// <summary>Writes the file whole and flushes it to the disk before returning.</summary>
    void WriteAllBytesDurably(string path, byte[] bytes);

    /// <summary>As <see cref="WriteAllBytesDurably"/>, from a part of a buffer.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes) => WriteAllBytesDurably(path, bytes.ToArray());

    /// <summary>Renames a file; with <paramref name="overwrite"/> an existing destination is replaced in one step.</summary>
    void Move(string sourcePath, string destinationPath, bool overwrite);

    void Delete(string path);
}
