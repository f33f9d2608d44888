using System.Collections.Generic;
using Dwellara.Engine.Input;

namespace Dwellara.Engine.Raylib;

/// <summary>
/// The window's key presses and releases in the order they came, kept until the next frame takes them. A key pressed
/// and released between two frames is still one press: the frame gets the press, and the release a frame later. Safe
/// to fill from any thread.
/// </summary>
public sealed class KeyQueue
{
    private readonly object _gate = new();
    private readonly List<(KeyCode Key, bool Down)> _queued = new();

    public void Press(KeyCode key) => Add(key, true);

    public void Release(KeyCode key) => Add(key, false);

    /// <summary>Presses and releases queued and not yet taken.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
                return _queued.Count;
        }
    }

    /// <summary>Moves what is queued into <paramref name="into"/>, oldest first.</summary>
    public void TakeAll(List<(KeyCode Key, bool Down)> into)
    {
        lock (_gate)
        {
            into.AddRange(_queued);
            _queued.Clear();
        }
    }

    private void Add(KeyCode key, bool down)
    {
        if (key == KeyCode.None)
            return;
        lock (_gate)
            _queued.Add((key, down));
    }
}
