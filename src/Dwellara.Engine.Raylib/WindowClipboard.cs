using Dwellara.Engine.Application;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib;

/// <summary>
/// The system clipboard through raylib while its window is open; before it opens and after it closes, text is kept
/// in memory so nothing set is lost.
/// </summary>
public sealed class WindowClipboard : IClipboard
{
    private string _kept = "";

    public string Text
    {
        get => IsWindowReady() ? GetClipboardText_() ?? "" : _kept;
        set
        {
            _kept = value ?? "";
            if (IsWindowReady())
                SetClipboardText(_kept);
        }
    }
}
