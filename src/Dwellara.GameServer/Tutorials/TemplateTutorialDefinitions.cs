using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Tutorials;

namespace Dwellara.GameServer.Tutorials;

/// <summary>
/// The template's tutorials, read from the same files as the game's: each keeps a progress row "tutorial_" + id and a
/// tracking row "tutorial_track_" + id, both from 0 to <see cref="CompletedLevel"/>.
/// </summary>
internal sealed class TemplateTutorialDefinitions
{
    public const string ProgressPrefix = "tutorial_";
    public const string TrackingPrefix = "tutorial_track_";
    public const int CompletedLevel = 100000;

    private readonly HashSet<string> _ids;

    public TemplateTutorialDefinitions(IEnumerable<string> ids) => _ids = new HashSet<string>(ids ?? throw new ArgumentNullException(nameof(ids)), StringComparer.Ordinal);

    /// <exception cref="GameServerConfigurationException">The folder cannot be read.</exception>
    public static TemplateTutorialDefinitions Read(string contentPath)
    {
        var folder = Path.Combine(contentPath, ContentLocator.TemplateFolder, TemplateTutorialFiles.FolderName);
        try
        {
            return new TemplateTutorialDefinitions(TemplateTutorialFiles.ReadIds(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameServerConfigurationException($"The template tutorials of '{folder}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The highest level of a template tutorial's row; null when the chapter is no template tutorial's row.</summary>
    public int? MaxLevelOf(string chapter)
    {
        // The tracking prefix starts with the progress prefix, so it is tried first.
        var id = chapter.StartsWith(TrackingPrefix, StringComparison.Ordinal) ? chapter.Substring(TrackingPrefix.Length)
            : chapter.StartsWith(ProgressPrefix, StringComparison.Ordinal) ? chapter.Substring(ProgressPrefix.Length)
            : null;
        return id is not null && _ids.Contains(id) ? CompletedLevel : null;
    }
}
