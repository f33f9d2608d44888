using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;

namespace Dwellara.Kernel.Utils;

/// <summary>Copies a label's text (the plain label's when set, else the rich-text label's) to the system clipboard.</summary>
public class CopyToClipboard : Behaviour
{
    public Text? _textLabel;
    public Text? _richTextLabel;

    private IApplication? _application;

    [Inject]
    private void InjectApplication(IApplication application) => _application = application;

    /// <summary>The text copied; nothing is copied (and null returned) when neither label is set.</summary>
    public string? Copy()
    {
        var label = Present(_textLabel) ?? Present(_richTextLabel);
        if (label is null)
            return null;
        var application = _application
            ?? throw new System.InvalidOperationException($"'{name}' was not injected: place it in a scene or inject it through the container.");
        var text = label.text ?? "";
        application.Clipboard.Text = text;
        return text;
    }

    // A destroyed label component counts as not set.
    private static Text? Present(Text? label) => label.IsAlive() ? label : null;
}
