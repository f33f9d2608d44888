using System;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;

namespace Dwellara.Server.Assets;

/// <summary>Which sprite-atlas objects the asset chain searches, and which ones it opens from bundles.</summary>
public sealed class CustomAtlasSettings : IInstaller
{
    public sealed record Settings
    {
        /// <summary>Sprite-atlas objects included in the build, searched in order.</summary>
        public SpriteAtlas[] BuildAtlases { get; init; } = Array.Empty<SpriteAtlas>();

        /// <summary>Names of sprite-atlas objects taken from bundles (opened and kept open).</summary>
        public string[] BundleAtlasesNames { get; init; } = Array.Empty<string>();
    }

    public Settings Atlases { get; set; } = new();

    /// <summary>Installs itself as an instance.</summary>
    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(this);
    }
}
