using System;

namespace Dwellara.Data.Models;

/// <summary>Web GET requests for the bytes of a picture.</summary>
public interface IVariableImageSource
{
    IVariableImageRequest Get(string url);
}

/// <summary>One request; polled once a frame until <see cref="isDone"/>, then released.</summary>
public interface IVariableImageRequest : IDisposable
{
    bool isDone { get; }

    /// <summary>False on a network error or an error status.</summary>
    bool succeeded { get; }

    string? error { get; }

    byte[]? bytes { get; }
}
