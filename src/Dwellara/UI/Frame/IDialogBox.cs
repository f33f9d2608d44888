using System;

namespace Dwellara.UI.Frame;

/// <summary>The dialog box as the frame opens it: a line of a speaker over the game, and its hiding.</summary>
public interface IDialogBox
{
    /// <summary>Shows the line; <paramref name="onContinue"/> runs when the player moves on.</summary>
    void Show(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onContinue);

    /// <summary>Hides the box; <paramref name="onFinished"/> runs once it is gone.</summary>
    void Hide(Action? onFinished);

    /// <summary>Each frame: the box's moving parts while it shows.</summary>
    void Tick(float deltaTime);
}
