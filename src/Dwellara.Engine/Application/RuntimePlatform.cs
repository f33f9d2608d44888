namespace Dwellara.Engine.Application;

/// <summary>The operating system the desktop build runs on.</summary>
public enum RuntimePlatform
{
    Unknown,
    Linux,
    Windows,
    MacOS,
    FreeBSD,
}
