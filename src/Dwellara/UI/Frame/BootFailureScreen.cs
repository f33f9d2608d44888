/*
 * Builds a canvas in code that tells the player which start-up step failed and why. Show and
 * ShowWithRetry both use Build for a new screen but treat one already up differently: Show appends
 * a line to the text it finds by name, while ShowWithRetry destroys the old screen and builds a
 * fresh one with a button. No field holds the screen, so its object names are the only link to it
 * between calls.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Object = Dwellara.Engine.Objects.EngineObject;

namespace Dwellara.UI.Frame;

/// <summary>Over whatever shows: the game could not start, which step failed and why. Closing the window ends the game.</summary>
public static class BootFailureScreen
{
    public const string ObjectName = "BootFailure";
    public const string TitleName = "BootFailure.Title";
    /// <summary>
    /// Show looks this name up to decide between appending and building, so it must stay the name
    /// of the object that Build gives the text.
    /// </summary>
    public const string ReasonName = "BootFailure.Reason";
    public const string RetryName = "BootFailure.Retry";
    public const string RetryText = "Try again";
    public const string TitleText = "The game could not start";
    public const int SortOrder = 2000;

    /// <summary>
    /// Shows the failure with a button that closes the screen and tries the step again (once per showing).
    /// </summary>
    public static GameObject ShowWithRetry(string task, string reason, Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        var existing = GameObject.Find(ObjectName);
        if (existing is not null)
            Object.Destroy(existing);
        var screen = Build(task, reason);
        // Build names the panel exactly this way; the lookup must change with it.
        var panel = screen.transform.Find(ObjectName + ".Panel")!;
        var rect = UiFactory.Anchored(panel, RetryName, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(520f, UiTheme.ButtonHeight));
        var button = UiFactory.Button<DwellaraButtonBase>(rect, RetryText, UiTheme.Accent, UiTheme.OnAccent, UiTheme.BodySize);
        var used = false;
        button.onClick.AddListener(() =>
        {
            if (used)
                return;
            // Set before the step runs, so a second click cannot start it twice. The screen is
            // also given up first, because the retry may fail and show a new one.
            used = true;
            Object.Destroy(screen);
            retry();
        });
        return screen;
    }

    /// <summary>Shows the failure, or adds it under the first one when the screen already shows.</summary>
    public static GameObject Show(string task, string reason)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(reason);
        if (GameObject.Find(ReasonName)?.GetComponent<Text>() is { } shown)
        {
            shown.text += "\n" + Line(task, reason);
            // Returns the text's own object here, whereas a new screen returns its canvas object.
            return shown.gameObject;
        }
        return Build(task, reason);
    }

    private static string Line(string task, string reason) => "Step " + task + ": " + reason;

    private static GameObject Build(string task, string reason)
    {
        // ShowWithRetry leaves the null checks of task and reason to this method.
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(reason);
        var line = Line(task, reason);
        var canvas = UiFactory.RootCanvas(ObjectName, waitForMainCamera: false);
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortOrder;
        // The shade is created before the panel so that the panel draws over it.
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
