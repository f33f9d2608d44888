using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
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

    /// <summary>Starts the game on <paramref name="data"/>, the tutorials played (not skipped as for other tests).</summary>
    public static DesktopComposition Start(string data, StringWriter console, IEngineClock clock,
        IReadOnlyDictionary<string, string?>? settings = null)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", data, "--culture", "en-US" });
        var all = new Dictionary<string, string?>(TutorialsSkipped.Played);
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
            if (frame % TapEvery == 0 && NextTap(game, career) is { } point)
            {
                input.PointerDown(0, point);
                HeadlessGame.Step(game);
                input.PointerUp(0, point);
            }
            HeadlessGame.Step(game);
        }
        Assert.True(done(), why());
    }

    /// <summary>The scene's tutorial system once the game scene is built.</summary>
    public static TutorialSystem? Tutorials() =>
        CareerSave.Hub() is { IsInitialized: true } hub ? hub.Tutorials : null;

    /// <summary>Where the player taps next, if anywhere.</summary>
    public static Vector2? NextTap(DesktopComposition game, string career)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (Tutorials() is not { } tutorials)
            return null;
        var screen = ScreenState.Of(game.Engine);

        // A line that waits for the player takes the tap on its shaded background, above the box.
        if (GameObject.Find(DialogController.ObjectName)?.GetComponent<DialogController>() is { IsVisible: true, IsChangingVisibility: false } dialog
            && dialog._background is { blocksRaycasts: true })
            return new Vector2(screen.width / 2f, screen.height * 0.8f);

        var controller = tutorials.Controller;
        if (controller.IsPlayingAnyTutorial)
        {
            foreach (var pointer in new[] { controller.Pointer, controller.Arrow })
            {
                if (pointer.IsShown && pointer.Alpha > 0.95f)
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
