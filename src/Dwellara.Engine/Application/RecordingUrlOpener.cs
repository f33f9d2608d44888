using System.Collections.Generic;

namespace Dwellara.Engine.Application;

/// <summary>A test opener: records every URL it is asked to open and answers <see cref="Answer"/>.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _requested = new();

    public IReadOnlyList<string> Requested => _requested;

    public bool Answer { get; set; } = true;

    public bool OpenURL(string url)
    {
        _requested.Add(url);
        return Answer;
    }
}
