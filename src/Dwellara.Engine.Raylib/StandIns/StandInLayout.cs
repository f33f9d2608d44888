using System;
using System.Collections.Generic;
using Raylib_cs;

namespace Dwellara.Engine.Raylib.StandIns;

/// <summary>
/// Where a stand-in modal's parts go on a screen of a given size, in raylib pixels (origin top-left). It depends only
/// on the screen, the number of buttons and the kind of modal, so tests can find the panel and buttons on a picture.
/// </summary>
public sealed record StandInLayout(
    float Scale,
    Rectangle Panel,
    Rectangle Title,
    Rectangle Body,
    Rectangle Countdown,
    IReadOnlyList<Rectangle> Buttons)
{
    /// <summary>The screen size the sizes below are drawn at one to one.</summary>
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 1170f;

    /// <summary>Strip heights are in units of a canvas this many units high.</summary>
    public const float CanvasHeight = 1920f;

    private const float Padding = 24f;
    private const float TitleHeight = 48f;
    private const float BodyHeight = 200f;
    private const float CountdownHeight = 140f;
    private const float ButtonHeight = 64f;
    private const float ButtonGap = 14f;

    public float TitleSize => 34f * Scale;
    /// <summary>The body text's size against its usual one: below 1 when a long text is fitted into the screen.</summary>
    public float BodyTextScale { get; init; } = 1f;

    public float BodySize => 22f * Scale * BodyTextScale;
    public float CountdownSize => 96f * Scale;
    public float ButtonTextSize => 24f * Scale;

    public static float ScaleFor(int width, int height) =>
        Math.Max(0.25f, Math.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>A strip's pixel height: its canvas units scaled to the screen.</summary>
    public static float StripPixels(float canvasUnits, int height) => Math.Max(1f, canvasUnits * height / CanvasHeight);

    /// <param name="bodyHeight">
    /// The pixel height the body text needs at a text size and a width; with it a panel's body grows to hold the whole
    /// text, and its text gets smaller when the screen cannot hold it at its usual size.
    /// </param>
    public static StandInLayout For(int width, int height, int buttonCount, bool fullScreen, bool countdown,
        Func<float, float, float>? bodyHeight = null)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A screen is at least 1x1 pixels.");
        if (buttonCount < 1)
            throw new ArgumentOutOfRangeException(nameof(buttonCount), buttonCount, "A modal has at least one button.");
        var s = ScaleFor(width, height);
        var pad = Padding * s;
        var buttonsHeight = buttonCount * ButtonHeight * s + (buttonCount - 1) * ButtonGap * s;
        var countdownHeight = countdown ? CountdownHeight * s : 0f;
        var bodyPixels = BodyHeight * s;
        var textScale = 1f;
        Rectangle panel;
        if (fullScreen)
        {
            panel = new Rectangle(0f, 0f, width, height);
        }
        else
        {
            var panelWidth = Math.Min(width * 0.86f, 640f * s);
            var rest = pad + TitleHeight * s + countdownHeight + pad + buttonsHeight + pad;
            if (bodyHeight is not null)
                (bodyPixels, textScale) = FitBody(bodyHeight, 22f * s, panelWidth - 2f * pad, bodyPixels, height - rest);
            var panelHeight = rest + bodyPixels;
            panel = new Rectangle((width - panelWidth) / 2f, Math.Max(0f, (height - panelHeight) / 2f), panelWidth, panelHeight);
        }
        var inner = panel.Width - 2f * pad;
        var top = panel.Y + (fullScreen ? height * 0.12f : pad);
        var title = new Rectangle(panel.X + pad, top, inner, TitleHeight * s);
        var body = new Rectangle(panel.X + pad, title.Y + title.Height, inner, bodyPixels);
        var count = new Rectangle(panel.X + pad, body.Y + body.Height, inner, countdownHeight);
        var buttonTop = fullScreen ? panel.Y + panel.Height - height * 0.1f - buttonsHeight : count.Y + count.Height + pad;
        var buttons = new Rectangle[buttonCount];
        for (var i = 0; i < buttonCount; i++)
            buttons[i] = new Rectangle(panel.X + pad, buttonTop + i * (ButtonHeight + ButtonGap) * s, inner, ButtonHeight * s);
        return new StandInLayout(s, panel, title, body, count, buttons) { BodyTextScale = textScale };
    }

    // The body's height and text scale: the usual height when the text fits it, more when it needs more and the
    // screen has it, else the largest of a few smaller text sizes whose text the screen holds.
    private static (float Height, float TextScale) FitBody(Func<float, float, float> bodyHeight, float textSize, float width,
        float usual, float available)
    {
        var room = Math.Max(usual, available);
        foreach (var scale in new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f })
        {
            var needed = bodyHeight(textSize * scale, width);
            if (needed <= room)
                return (Math.Max(usual, needed), scale);
        }
        return (room, 0.6f);
    }

    /// <summary>The index of the button under a raylib pixel, or −1.</summary>
    public int ButtonAt(float x, float y)
    {
        for (var i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (x >= b.X && x < b.X + b.Width && y >= b.Y && y < b.Y + b.Height)
                return i;
        }
        return -1;
    }
}
