using System;

namespace Dwellara.UI.Frame;

// The dialog box of the tutorials and the intro.
public partial class DwellaraUISystem
{
    public IDialogBox? _dialogBox;

    public bool HasDialogBox => _dialogBox is not null;

    private void TickDialog(float deltaTime) => _dialogBox?.Tick(deltaTime);

    /// <summary>Shows a dialog line; a scene without the box goes straight on.</summary>
    public void ShowDialog(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onContinue)
    {
        if (_dialogBox is null)
            onContinue?.Invoke();
        else
            _dialogBox.Show(textData, characterData, backgroundData, onContinue);
    }

    /// <summary>Hides the dialog box; without one the callback runs at once.</summary>
    public void HideDialog(Action? onFinished)
    {
        if (_dialogBox is null)
            onFinished?.Invoke();
        else
            _dialogBox.Hide(onFinished);
    }
}
