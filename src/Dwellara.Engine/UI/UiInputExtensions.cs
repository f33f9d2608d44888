using System;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>Input helpers that need to know where UI nodes are.</summary>
public static class UiInputExtensions
{
    /// <summary>The screen point of a node: a UI node's rect centre, else its position through the main camera.</summary>
    public static Vector2 ScreenCenterOf(GameObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.transform is RectTransform rect)
            return RectTransformUtility.ScreenCenter(rect);
        var camera = Camera.main ?? throw new InvalidOperationException($"'{node.name}' is not a UI node and there is no main camera to place it on the screen.");
        var screen = camera.WorldToScreenPoint(node.transform.position);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Taps the screen centre of the first active object named name (a path as GameObject.Find takes).</summary>
    public static void TapNode(this InputSystem input, string name, int id = InputSystem.MousePointerId, int afterFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(input);
        var node = GameObject.Find(name) ?? throw new ArgumentException($"There is no active object named '{name}' to tap.", nameof(name));
        input.Tap(ScreenCenterOf(node), id, afterFrames);
    }
}
