namespace Dwellara.Server.Assets;

/// <summary>When a bundle use taken through <see cref="IAssetProvider"/> is released.</summary>
public enum CleanType
{
    /// <summary>Released when the scene is left (<see cref="ExitSceneEvent"/>).</summary>
    ON_EXIT_SCENE = 0,

    /// <summary>Released by the caller with <see cref="IAssetProvider.UnloadResource"/>.</summary>
    MANUAL = 1,
}
