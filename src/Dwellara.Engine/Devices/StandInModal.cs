using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices;

/// <summary>A modal of a simulated service: a title, a text and the buttons that close it.</summary>
public sealed record StandInModal
{
    /// <exception cref="ArgumentException">No button is given, or a button is empty.</exception>
    public StandInModal(DeviceService service, string title, string text, IReadOnlyList<string> buttons)
    {
        Service = service ?? throw new ArgumentNullException(nameof(service));
        Title = title ?? throw new ArgumentNullException(nameof(title));
        Text = text ?? throw new ArgumentNullException(nameof(text));
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0)
        {
            throw new ArgumentException("A modal needs at least one button to close it.", nameof(buttons));
        }
        foreach (string button in buttons)
        {
            ArgumentException.ThrowIfNullOrEmpty(button, nameof(buttons));
        }
        Buttons = buttons;
    }

    public DeviceService Service { get; }
    public string Title { get; }
    public string Text { get; }
    public IReadOnlyList<string> Buttons { get; }
}
