using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Tutorials;

namespace Dwellara.GameServer.Tutorials;

/// <summary>The tutorials the game ships, by progress id, with their steps: read from the same files as the game's.</summary>
internal sealed class TutorialDefinitions
{
    private readonly IReadOnlyDictionary<string, int> _steps;

    public TutorialDefinitions(IReadOnlyDictionary<string, int> steps) => _steps = steps ?? throw new ArgumentNullException(nameof(steps));

    /// <summary>The tutorial files of the content folder's tutorials folder (none when it is absent).</summary>
    /// <exception cref="GameServerConfigurationException">A tutorial file cannot be read.</exception>
    public static TutorialDefinitions Read(string contentPath)
    {
        var folder = Path.Combine(contentPath, TutorialFiles.FolderName);
        try
        {
            return new TutorialDefinitions(TutorialFiles.ReadSteps(folder));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new GameServerConfigurationException($"The tutorials of '{folder}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The steps of the tutorial with that progress id; null for an id no tutorial has.</summary>
    public int? StepsOf(string progressId) => _steps.TryGetValue(progressId, out var steps) ? steps : null;
}
