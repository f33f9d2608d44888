using System;

namespace Dwellara.Engine.Devices;

/// <summary>
/// One outside service as the journal names it. The desktop journal file is
/// <c>&lt;data folder&gt;/&lt;Folder&gt;/&lt;Name&gt;.jsonl</c>, so both parts are plain lower-case words.
/// </summary>
public sealed record DeviceService
{
    public const string DefaultFolder = "devices";

    /// <exception cref="ArgumentException">A part is empty or holds anything but a-z, 0-9, '-' and '_'.</exception>
    public DeviceService(string name, string folder = DefaultFolder)
    {
        Name = Checked(name, nameof(name));
        Folder = Checked(folder, nameof(folder));
    }

    public string Name { get; }
    public string Folder { get; }

    public override string ToString() => Name;

    private static string Checked(string part, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(part, parameter);
        foreach (char c in part)
        {
            if (!(c is >= 'a' and <= 'z' || c is >= '0' and <= '9' || c == '-' || c == '_'))
            {
                throw new ArgumentException($"\"{part}\" may hold only a-z, 0-9, '-' and '_'.", parameter);
            }
        }
        return part;
    }
}
