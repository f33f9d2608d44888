namespace Dwellara.Engine.Application;

/// <summary>A clipboard that lives in memory, for tests and headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }
}
