using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Dwellara.Desktop;

/// <summary>
/// The system's requests to end the program (SIGTERM from a logout or shutdown, SIGINT from Ctrl+C) become the game's
/// own quit: the frame loop ends at the end of its frame, the game saves, and the program exits normally.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(Action requestQuit)
    {
        ArgumentNullException.ThrowIfNull(requestQuit);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The game ends itself; the runtime's own ending would skip the save.
                context.Cancel = true;
                requestQuit();
            }));
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
