/*
 * Builds a shaded canvas with a centred panel that names the failed start step and its reason.
 * Show keeps no field of its own: it looks for the reason text by object name, so the scene
 * decides whether to build the screen or extend the one already there.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Look;

namespace Dwellara.UI;

/// <summary>Over whatever shows: the game could not start, which step failed and why. Closing the window ends the game.</summary>
public static class BootFailureScreen
{
    public const string ObjectName = "BootFailure";
    public const string TitleName = "BootFailure.Title";
    public const string ReasonName = "BootFailure.Reason";
    public const string TitleText = "The game could not start";
    public const int SortOrder = 2000;

    /// <summary>Shows the failure, or adds it under the first one when the screen already shows.</summary>
    public static GameObject Show(string task, string reason)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(reason);
        var line = "Step " + task + ": " + reason;
        // Both the object and its Text must be found; if either is missing, a new canvas is built
        // below.
        if (GameObject.Find(ReasonName)?.GetComponent<Text>() is { } shown)
        {
            // A second failure goes on its own line, so steps A and B read "Step A: x", then "Step
            // B: y". This path returns the text's object, while the first call returns the
            // canvas's.
            shown.text += "\n" + line;
            return shown.gameObject;
        }
        var canvas = UiFactory.RootCanvas(ObjectName);
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortOrder;
        UiFactory.Fill(UiFactory.Stretch(canvas.transform, ObjectName + ".Shade"), UiTheme.Shade);
        var panel = UiFactory.Anchored(canvas.transform, ObjectName + ".Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 640f));
        UiFactory.Panel(panel, UiTheme.Paper);
        var title = UiFactory.Anchored(panel, TitleName, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(840f, 120f));
        UiFactory.Label(title, TitleText, UiTheme.HeadingSize, UiTheme.Danger);
        var text = UiFactory.Anchored(panel, ReasonName, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(840f, 400f));
        UiFactory.Label(text, line, UiTheme.CaptionSize, UiTheme.Ink);
        return canvas.gameObject;
    }
}
