using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Gui;

/// <summary>
/// Immediate-mode controls at explicit rects (pixels from the top-left of the current group, +Y down). Call them
/// from OnGUI only; each call both handles its input and draws.
/// </summary>
public static class GUI
{
    public static GUISkin skin
    {
        get => GuiRuntime.Require().Skin;
        set => GuiRuntime.Require().Skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Tints backgrounds and text.</summary>
    public static Color color
    {
        get => GuiRuntime.Require().Color;
        set => GuiRuntime.Require().Color = value;
    }

    public static Color backgroundColor
    {
        get => GuiRuntime.Require().BackgroundColor;
        set => GuiRuntime.Require().BackgroundColor = value;
    }

    public static Color contentColor
    {
        get => GuiRuntime.Require().ContentColor;
        set => GuiRuntime.Require().ContentColor = value;
    }

    /// <summary>False makes the following controls ignore input and draw dimmed.</summary>
    public static bool enabled
    {
        get => GuiRuntime.Require().Enabled;
        set => GuiRuntime.Require().Enabled = value;
    }

    /// <summary>True once a control changed its value in this OnGUI call.</summary>
    public static bool changed
    {
        get => GuiRuntime.Require().Changed;
        set => GuiRuntime.Require().Changed = value;
    }

    public static void Box(Rect position, string? text) => GuiRuntime.Require().Box(position, text, skin.box);

    public static void Box(Rect position, string? text, GUIStyle style) => GuiRuntime.Require().Box(position, text, style);

    public static void Label(Rect position, string? text) => GuiRuntime.Require().Label(position, text, skin.label);

    public static void Label(Rect position, string? text, GUIStyle style) => GuiRuntime.Require().Label(position, text, style);

    /// <summary>True in the frame the primary pointer is released over the button after pressing it.</summary>
    public static bool Button(Rect position, string? text) => GuiRuntime.Require().Button(position, text, skin.button);

    public static bool Button(Rect position, string? text, GUIStyle style) => GuiRuntime.Require().Button(position, text, style);

    /// <summary>The text after this frame's typing: a press focuses the field; typed characters append, '\b' deletes.</summary>
    public static string TextField(Rect position, string text) => GuiRuntime.Require().TextField(position, text, 0, skin.textField);

    public static string TextField(Rect position, string text, int maxLength) => GuiRuntime.Require().TextField(position, text, maxLength, skin.textField);

    public static string TextField(Rect position, string text, GUIStyle style) => GuiRuntime.Require().TextField(position, text, 0, style);

    public static bool Toggle(Rect position, bool value, string? text) => GuiRuntime.Require().Toggle(position, value, text, skin.toggle);

    public static bool Toggle(Rect position, bool value, string? text, GUIStyle style) => GuiRuntime.Require().Toggle(position, value, text, style);

    /// <summary>The value under the pointer while the slider is held, between left and right.</summary>
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue) =>
        GuiRuntime.Require().HorizontalSlider(position, value, leftValue, rightValue, skin.horizontalSlider, skin.horizontalSliderThumb);

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb) =>
        GuiRuntime.Require().HorizontalSlider(position, value, leftValue, rightValue, slider, thumb);

    /// <summary>Starts a scrolled area: position is the visible rect, viewRect the content's size. Returns the clamped scroll.</summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect) =>
        GuiRuntime.Require().BeginScrollView(position, scrollPosition, viewRect.size, skin.scrollView);

    public static void EndScrollView() => GuiRuntime.Require().EndScrollView();

    /// <summary>Starts a group: later rects are relative to it and clipped by it.</summary>
    public static void BeginGroup(Rect position) => GuiRuntime.Require().PushClip(position, Vector2.Zero);

    public static void EndGroup() => GuiRuntime.Require().PopClip();
}

/// <summary>
/// Immediate-mode controls placed by automatic layout: entries stack in vertical groups (the default) or rows, areas
/// place a layout at a rect, and options fix or bound an entry's size.
/// </summary>
public static class GUILayout
{
    private static GUISkin Skin => GuiRuntime.Require().Skin;

    public static void BeginArea(Rect screenRect) => GuiRuntime.Require().BeginArea(screenRect, null);

    public static void BeginArea(Rect screenRect, GUIStyle style) => GuiRuntime.Require().BeginArea(screenRect, style);

    public static void EndArea() => GuiRuntime.Require().EndArea();

    public static void BeginHorizontal(params GUILayoutOption[] options) => GuiRuntime.Require().BeginLayoutGroup(false, null, options);

    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options) => GuiRuntime.Require().BeginLayoutGroup(false, style, options);

    public static void EndHorizontal() => GuiRuntime.Require().EndLayoutGroup("EndHorizontal");

    public static void BeginVertical(params GUILayoutOption[] options) => GuiRuntime.Require().BeginLayoutGroup(true, null, options);

    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options) => GuiRuntime.Require().BeginLayoutGroup(true, style, options);

    public static void EndVertical() => GuiRuntime.Require().EndLayoutGroup("EndVertical");

    public static void Box(string? text, params GUILayoutOption[] options) => Box(text, Skin.box, options);

    public static void Box(string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        var gui = GuiRuntime.Require();
        gui.Box(gui.LayoutControl(style, text, options), text, style);
    }

    public static void Label(string? text, params GUILayoutOption[] options) => Label(text, Skin.label, options);

    public static void Label(string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        var gui = GuiRuntime.Require();
        gui.Label(gui.LayoutControl(style, text, options), text, style);
    }

    public static bool Button(string? text, params GUILayoutOption[] options) => Button(text, Skin.button, options);

    public static bool Button(string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        var gui = GuiRuntime.Require();
        return gui.Button(gui.LayoutControl(style, text, options), text, style);
    }

    public static string TextField(string text, params GUILayoutOption[] options) => TextField(text, 0, Skin.textField, options);

    public static string TextField(string text, int maxLength, params GUILayoutOption[] options) => TextField(text, maxLength, Skin.textField, options);

    public static string TextField(string text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
    {
        var gui = GuiRuntime.Require();
        return gui.TextField(gui.LayoutControl(style, string.IsNullOrEmpty(text) ? " " : text, options), text, maxLength, style);
    }

    public static bool Toggle(bool value, string? text, params GUILayoutOption[] options) => Toggle(value, text, Skin.toggle, options);

    public static bool Toggle(bool value, string? text, GUIStyle style, params GUILayoutOption[] options)
    {
        var gui = GuiRuntime.Require();
        return gui.Toggle(gui.LayoutControl(style, text, options), value, text, style);
    }

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params GUILayoutOption[] options)
    {
        var gui = GuiRuntime.Require();
        var style = Skin.horizontalSlider;
        return gui.HorizontalSlider(gui.LayoutControl(style, null, options), value, leftValue, rightValue, style, Skin.horizontalSliderThumb);
    }

    /// <summary>A scrolled area taking the layout's room (bound it with Height or MaxHeight); returns the clamped scroll.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options) =>
        GuiRuntime.Require().LayoutBeginScrollView(scrollPosition, Skin.scrollView, options);

    public static void EndScrollView() => GuiRuntime.Require().LayoutEndScrollView();

    /// <summary>A gap of pixels along the group's direction.</summary>
    public static void Space(float pixels) => GuiRuntime.Require().LayoutSpace(pixels, false);

    /// <summary>A gap that takes the group's leftover room.</summary>
    public static void FlexibleSpace() => GuiRuntime.Require().LayoutSpace(0f, true);

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.FixedWidth, width);

    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.FixedHeight, height);

    public static GUILayoutOption MinWidth(float minWidth) => new(GUILayoutOption.Kind.MinWidth, minWidth);

    public static GUILayoutOption MaxWidth(float maxWidth) => new(GUILayoutOption.Kind.MaxWidth, maxWidth);

    public static GUILayoutOption MinHeight(float minHeight) => new(GUILayoutOption.Kind.MinHeight, minHeight);

    public static GUILayoutOption MaxHeight(float maxHeight) => new(GUILayoutOption.Kind.MaxHeight, maxHeight);

    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.StretchWidth, expand ? 1f : 0f);

    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.StretchHeight, expand ? 1f : 0f);
}
