using System;
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;

namespace Dwellara.Server.Assets;

/// <summary>Where a <see cref="BundleRepository"/> downloads its bundle from, and what runs the download.</summary>
public sealed class RepositoryConfig
{
    /// <summary>The scene component the download routine runs on.</summary>
    public Behaviour? monoB;
    public string? bundleName;
    public string url = "";
    public Hash128 hash;
    public uint version;
    public uint crc;
    public Action<object>? taskOnError;

    /// <summary>The bundle source the request goes to.</summary>
    public IBundleSource? source;
}
