using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices;

/// <summary>
/// A modal of a stand-in. <see cref="CountdownSeconds"/> above 0 draws a countdown from the moment it opens;
/// <see cref="DefaultAnswer"/> is what a headless presenter answers unless scripted otherwise.
/// </summary>
public sealed record StandInModal
{
    public StandInModal(string id, string service, string title, string text, IReadOnlyList<StandInButton> buttons,
        StandInAnswer defaultAnswer, float countdownSeconds = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(defaultAnswer);
        if (buttons.Count == 0)
        {
            throw new ArgumentException("A modal has at least one button.", nameof(buttons));
        }
        Id = id;
        Service = service ?? "";
        Title = title ?? "";
        Text = text ?? "";
        Buttons = buttons;
        DefaultAnswer = defaultAnswer;
        CountdownSeconds = countdownSeconds;
        _ = ButtonOf(defaultAnswer.ButtonId);
    }

    /// <summary>What kind of modal this is, e.g. "admediation.rewarded"; scripts are kept per id.</summary>
    public string Id { get; }

    public string Service { get; }
    public string Title { get; }
    public string Text { get; }
    public IReadOnlyList<StandInButton> Buttons { get; }
    public StandInAnswer DefaultAnswer { get; }
    public float CountdownSeconds { get; }

    /// <summary>Covers the whole screen (an ad) rather than floating over the dimmed game.</summary>
    public bool FullScreen { get; init; }

    /// <exception cref="ArgumentException">The modal has no button with that id.</exception>
    public StandInButton ButtonOf(string buttonId)
    {
        foreach (StandInButton button in Buttons)
        {
            if (button.Id == buttonId)
            {
                return button;
            }
        }
        throw new ArgumentException($"The modal \"{Id}\" has no button \"{buttonId}\".", nameof(buttonId));
    }
}
