using System;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// The size of the screen in pixels, set by the host (the window) or a test. The origin is bottom-left with y up.
/// </summary>
public sealed class ScreenState
{
    /// <summary>The size a headless engine starts with.</summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private Rect? _safeArea;

    internal ScreenState() { }

    public static ScreenState Of(EngineLoop engine) => WorldFacilities.Of(engine).Screen;

    public int width { get; private set; } = DefaultWidth;
    public int height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch as the host reports it.</summary>
    public float dpi { get; set; } = 96f;

    /// <summary>The area free of notches and system bars; the whole screen unless the host sets one.</summary>
    public Rect safeArea
    {
        get => _safeArea ?? new Rect(0f, 0f, width, height);
        set => _safeArea = value;
    }

    /// <summary>The centre in whole pixels, (width / 2, height / 2) truncated.</summary>
    public Vector2 center => new(width / 2, height / 2);

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public event Action<int, int>? resized;

    /// <summary>Sets the size; both sides are at least one pixel.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        if (newWidth < 1 || newHeight < 1)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"{newWidth}x{newHeight}", "A screen is at least 1x1 pixels.");
        if (newWidth == width && newHeight == height)
            return;
        width = newWidth;
        height = newHeight;
        resized?.Invoke(newWidth, newHeight);
    }

    /// <summary>Forgets a safe area set by the host, so it is the whole screen again.</summary>
    public void ResetSafeArea() => _safeArea = null;
}

/// <summary>The current engine's screen (see <see cref="ScreenState"/>).</summary>
public static class Screen
{
    private static ScreenState State => WorldFacilities.Current.Screen;

    public static int width => State.width;
    public static int height => State.height;
    public static float dpi => State.dpi;
    public static Rect safeArea => State.safeArea;
}
