using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Engine.UI;
using Dwellara.Game.Tutorials;
using Dwellara.Game.Selection;
using Dwellara.Screens.Customization;
using Dwellara.Screens.Dialog;
using Dwellara.Screens.RoomEditor;
using Dwellara.UI;
using Dwellara.UI.Framework;
using Xunit;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>
/// A new player who follows the tutorials and nothing else: taps through the dialog lines, taps where the hand pointer
/// points and the piece under the world pointer, and makes the choices the game leaves to the player (the first look's
/// continue, a career on the selector). Every tap is a pointer press and release on the screen, through the game's input.
/// </summary>
public static class TutorialPlayer
{
    // A tutorial chain of a few minutes of game time, each dialog line typed out, fits well within it.
    public const int FrameBudget = 60_000;

    // Frames between two taps: the next tap lands after the last one's answer has begun.
    private const int TapEvery = 6;

    // How long the player looks at a whole line before tapping on.
    private const int ReadingFrames = 60;

    private static int _reading;

    /// <summary>Starts the game on <paramref name="data"/>, the tutorials played (not skipped as for other tests) and their analytics kept.</summary>
    public static DesktopComposition Start(string data, StringWriter console, IEngineClock clock,
        IReadOnlyDictionary<string, string?>? settings = null)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", data, "--culture", "en-US" });
        // The analytics records go to the device journal as in a release build.
        var all = new Dictionary<string, string?>(TutorialsSkipped.Played) { ["Analytics:AnalyticsInDevelopmentEnabled"] = "true" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var composition = DesktopComposition.Create(options, console, all, clock);
        composition.Start();
        return composition;
    }

    /// <summary>Plays until <paramref name="done"/> holds, within the frame budget; fails with <paramref name="why"/>.</summary>
    public static void PlayUntil(DesktopComposition game, Func<bool> done, Func<string> why, string career = "KITCHEN")
    {
        ArgumentNullException.ThrowIfNull(game);
        var input = InputSystem.Of(game.Engine);
        for (var frame = 0; frame < FrameBudget && !done(); frame++)
        {
            if (frame % TapEvery == 0 && NextTap(game.Engine, career) is { } point)
            {
                input.PointerDown(0, point);
                HeadlessGame.Step(game);
                input.PointerUp(0, point);
            }
            HeadlessGame.Step(game);
        }
        Assert.True(done(), why() + "\n" + UnderNextTap(game.Engine, career));
    }

    // What the player would tap now: the point and the buttons whose rectangles hold it.
    private static string UnderNextTap(EngineLoop engine, string career)
    {
        if (NextTap(engine, career) is not { } point)
            return "The player sees nowhere to tap.";
        var hits = EngineObject.FindObjectsOfType<DwellaraButtonBase>()
            .Where(b => b.gameObject.activeInHierarchy && b.transform is RectTransform rect && Contains(rect, point))
            .Select(b => b.name + (b.interactable ? "" : " (not interactable)"));
        return "The player taps at " + point + " over: " + string.Join(", ", hits);
    }

    private static bool Contains(RectTransform rect, Vector2 point)
    {
        var centre = RectTransformUtility.ScreenCenter(rect);
        var corner = RectTransformUtility.WorldToScreenPoint(rect.TransformPoint(new Vector3(rect.rect.max, 0f)));
        var half = new Vector2(MathF.Abs(corner.X - centre.X), MathF.Abs(corner.Y - centre.Y));
        return MathF.Abs(point.X - centre.X) <= half.X && MathF.Abs(point.Y - centre.Y) <= half.Y;
    }

    /// <summary>The scene's tutorial system once the game scene is built.</summary>
    public static TutorialSystem? Tutorials() =>
        CareerSave.Hub() is { IsInitialized: true } hub ? hub.Tutorials : null;

    /// <summary>
    /// The same player in a window's frames (a per-frame hook): a tap every few frames, pressed in one frame and released
    /// in the next, while <paramref name="playing"/> holds.
    /// </summary>
    public static Action InFrames(EngineLoop engine, Func<bool> playing, string career = "KITCHEN")
    {
        ArgumentNullException.ThrowIfNull(engine);
        var frame = 0;
        return () =>
        {
            if (frame++ % TapEvery != 0 || !playing() || NextTap(engine, career) is not { } point)
                return;
            var input = InputSystem.Of(engine);
            input.PointerDown(0, point);
            input.PointerUp(0, point, afterFrames: 1);
        };
    }

    /// <summary>Where the player taps next, if anywhere.</summary>
    public static Vector2? NextTap(EngineLoop engine, string career)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Tutorials() is not { } tutorials)
            return null;
        var screen = ScreenState.Of(engine);

        // A line that waits for the player is read to its end, then a second more, and tapped on its shaded background.
        if (GameObject.Find(DialogController.ObjectName)?.GetComponent<DialogController>() is { IsVisible: true, IsChangingVisibility: false } dialog
            && dialog._background is { blocksRaycasts: true })
        {
            if (dialog.IsPlayingLine || (_reading += TapEvery) < ReadingFrames)
                return null;
            _reading = 0;
            return new Vector2(screen.width / 2f, screen.height * 0.8f);
        }

        var controller = tutorials.Controller;
        if (controller.IsPlayingAnyTutorial)
        {
            // A hand beside something no longer there (a button its tap took away) is not followed.
            foreach (var pointer in new[] { controller.Pointer, controller.Arrow })
            {
                if (pointer.IsShown && pointer.Alpha > 0.95f && pointer.Target is not { gameObject.activeInHierarchy: false })
                    return PointedAt(pointer, screen);
            }
            if (controller.WorldPointer is { } world && world.gameObject.activeSelf && world._animator is { } animator
                && animator.GetBool(TutorialWorldPointer.VisibleParameter) && PieceUnder(world.transform.position) is { } piece)
                return piece;
        }

        // The room editor's line asks the player to keep the piece (OK) and leave (Done).
        if (controller.IsPlayingAnyTutorial
            && GameObject.Find(RoomEditorMenu.ObjectName)?.GetComponent<RoomEditorMenu>() is { HasFocus: true, IsTransitioning: false } editor)
            return Interactable(editor.IsPlacementContentActive ? UiNames.RoomEditorPlacementOk : UiNames.RoomEditorClose);

        // The party's outfit is the player's own: this player goes as they are.
        if (GameObject.Find(UiNames.PartyCustomizationMenu)?.GetComponent<Dwellara.UI.Framework.Menu>() is { HasFocus: true, IsTransitioning: false })
            return Interactable(UiNames.PartyCustomizationContinue);

        if (GameObject.Find(FirstCustomizationMenu.ObjectName)?.GetComponent<FirstCustomizationMenu>() is { HasFocus: true, IsTransitioning: false } look
            && look._continueButton is { } lookContinue && lookContinue.interactable)
            return RectTransformUtility.ScreenCenter((RectTransform)lookContinue.transform);

        if (CareerSave.Selector() is { IsVisible: true, IsTransitioning: false, HasFocus: true } selector)
        {
            if (selector.SelectedCareer?.id != career)
                return selector.Buttons.FirstOrDefault(b => b.AreaId == career) is { } area
                    ? RectTransformUtility.ScreenCenter((RectTransform)area.Button.transform)
                    : null;
            if (selector.IsPanelShown && selector._aceptButton is { } accept && accept.interactable)
                return RectTransformUtility.ScreenCenter((RectTransform)accept.transform);
        }
        return null;
    }

    private static Vector2? Interactable(string name) =>
        GameObject.Find(name) is { activeInHierarchy: true } element && element.GetComponent<DwellaraButtonBase>() is { interactable: true }
            ? RectTransformUtility.ScreenCenter((RectTransform)element.transform)
            : null;

    // The hand stands beside its target on the side of the canvas's centre: the target is half an icon further out.
    private static Vector2 PointedAt(TutorialPointer pointer, ScreenState screen)
    {
        var icon = pointer._icon?.rect.size ?? new Vector2(TutorialPointer.IconSize, TutorialPointer.IconSize);
        var half = icon / 2f;
        var at = pointer.AnchoredPosition + MathF.Round(pointer.Rotation) switch
        {
            -135f => new Vector2(half.X, half.Y),
            -45f => new Vector2(-half.X, half.Y),
            135f => new Vector2(half.X, -half.Y),
            _ => new Vector2(-half.X, -half.Y),
        };
        var canvas = ((RectTransform)pointer._canvas!.transform).rect.size;
        return new Vector2((at.X / canvas.X + 0.5f) * screen.width, (at.Y / canvas.Y + 0.5f) * screen.height);
    }

    // The selectable piece nearest below the marker, tapped at the middle of its collider.
    private static Vector2? PieceUnder(Vector3 marker)
    {
        if (Camera.main is not { } camera)
            return null;
        var best = float.MaxValue;
        Vector3? point = null;
        foreach (var select in EngineObject.FindObjectsOfType<SelectController>())
        {
            if (select.GetComponentsInChildren<Collider>(false).FirstOrDefault() is not { } collider)
                continue;
            var centre = collider.bounds.center;
            var distance = new Vector2(centre.X - marker.X, centre.Z - marker.Z).Length();
            if (distance < best)
            {
                best = distance;
                point = centre;
            }
        }
        return point is { } p ? RectTransformUtility.WorldToScreenPoint(camera, p) : null;
    }
}
