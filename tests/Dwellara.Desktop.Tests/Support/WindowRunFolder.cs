using System;
using System.IO;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>
/// A window test's own folder (the run's data folder and its script) and the folder its pictures stay in to be looked
/// at; the pictures' folder is per test process, so runs side by side do not clear each other's pictures.
/// </summary>
public abstract class WindowRunFolder : IDisposable
{
    protected WindowRunFolder(string name)
    {
        _folder = Path.Combine(Path.GetTempPath(), "dwellara-" + name + "-" + Guid.NewGuid().ToString("N"));
        ShotFolder = Path.Combine(Path.GetTempPath(), "dwellara-" + name + "-shots-" + Environment.ProcessId);
    }

    protected readonly string _folder;

    /// <summary>The pictures stay here to be looked at.</summary>
    public string ShotFolder { get; }

    protected string Data => Path.Combine(_folder, "data");

    protected string Shot(string name) => Path.Combine(ShotFolder, name + ".png");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
