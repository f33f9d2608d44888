using System;
using System.Numerics;

namespace Dwellara.Game.Tutorials;

/// <summary>
/// Where a tutorial points: the element it names and the offset, while shown. A stand-in until the drawn pointers
/// arrive: it keeps what it was asked so the steps and the tests can read it.
/// </summary>
public sealed class TutorialPointer
{
    public bool IsVisible { get; private set; }

    public string? ElementName { get; private set; }

    public Vector2 Offset { get; private set; }

    public void Initialize() => Hide();

    public void Show(string elementName, Vector2 offset)
    {
        ElementName = elementName;
        Offset = offset;
        IsVisible = true;
    }

    public void Hide()
    {
        IsVisible = false;
        ElementName = null;
        Offset = Vector2.Zero;
    }
}

/// <summary>The marker over a world point; a stand-in whose show and hide end at once.</summary>
public sealed class TutorialWorldPointer
{
    public bool IsVisible { get; private set; }

    public Vector3 Position { get; private set; }

    public void Show(Vector3 worldPoint, Action? onFinished)
    {
        Position = worldPoint;
        IsVisible = true;
        onFinished?.Invoke();
    }

    public void Hide(Action? onFinished)
    {
        IsVisible = false;
        onFinished?.Invoke();
    }
}
