/*
 * Checks how a decoration's controller, its view and its interact point work together. The
 * controller tests replace the view with a recorder that turns calls into strings, so the expected
 * behaviour is a sequence of texts, compared by order or position. The last test runs the real
 * DecorationView over a hand-built object and reads the result from the animation component and
 * the transforms.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.RoomEditor;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Home.Editor;
using Xunit;

namespace Dwellara.Tests.Home.Decorations;

[Collection(ConfigurationCollection.Name)]
public sealed class DecorationObjectsTests
{
    /// <summary>A view that records what the controller asks of it.</summary>
    private sealed class RecordingView : IDecorationView
    {
        /// <summary>
        /// Entries are appended in call order and never cleared, so the tests index into the whole
        /// history. Changing a text here, or having the controller make an extra view call, shifts
        /// what they compare.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// What the view offers as its interact point. It stays null unless a test sets it, as only
        /// the interaction theory does.
        /// </summary>
        public InteractData? Point;

        public void Initialize(DecorationDynamicModel model) => Calls.Add("initialize");
        public void Dispose() => Calls.Add("dispose");
        public GameObject? GetVisualObject() => null;
        public void ShowVisuals() => Calls.Add("show");
        public void HideVisuals() => Calls.Add("hide");
        public void DeleteVisuals() => Calls.Add("delete");
        public InteractData? GetInteractData() => Point;
        /// <summary>
        /// The loop time is printed in its short form, so 4f gives "simple use 4".
        /// </summary>
        public void PlaySimpleInteraction(AnimationClip clip, float loopTime) => Calls.Add($"simple {clip.name} {loopTime}");
        /// <summary>
        /// A null clip prints as nothing but its separators remain: without an end clip the text is
        /// "cycle in use  2.5", with two spaces.
        /// </summary>
        public void PlayCycleInteraction(AnimationClip start, AnimationClip loop, AnimationClip end, float loopTime) =>
            Calls.Add($"cycle {start?.name} {loop?.name} {end?.name} {loopTime}");
        public void StopAnimations() => Calls.Add("stop");
        public void PlaceInRoom() => Calls.Add("place");
        /// <summary>
        /// An empty collection still leaves the trailing space, giving "shadows ".
        /// </summary>
        public void SetActiveShadows(IReadOnlyCollection<eShadowPosition> activeShadows) => Calls.Add("shadows " + string.Join(",", activeShadows));
        public FurnitureEditorElement? GetFurnitureElement() => null;
        public void ApplyDitherMaterials() => Calls.Add("dither");
        public void ApplyDefaultMaterials() => Calls.Add("default");
    }

    /// <summary>
    /// Each call builds a fresh static row and model, so changes to one model cannot leak into
    /// another. Only the room varies.
    /// </summary>
    private static DecorationDynamicModel Model(string room) =>
        new(new DecorationStaticModel { id = "LAMP", filterTypes = new() { DecorationStaticModel.eFilterType.LIGHTING } }) { roomId = room };

    [Fact]
    public void APieceInStorage_IsHiddenWhenInitialised_APlacedOneIsPlaced_AndARoomPlacementWritesTheModel()
    {
        var stored = new RecordingView();
        new DecorationController(Model(DecorationSystem.STORAGE_ROOM_ID), stored).Initialize();
        Assert.Equal(new[] { "initialize", "hide" }, stored.Calls);

        // This controller is never initialised, so its history starts with the first placement
        // rather than with "initialize".
        var view = new RecordingView();
        var model = Model(DecorationSystem.STORAGE_ROOM_ID);
        var controller = new DecorationController(model, view);
        controller.SetRoomPlacement("KITCHEN", new Vector3(1f, 0f, 2f), Quaternion.Identity);
        Assert.Equal(("KITCHEN", new Vector3(1f, 0f, 2f)), (model.roomId, model.position));
        // Moving to the storage room goes through the same method as a real room, but ends in
        // "hide" instead of "place".
        controller.SetRoomPlacement(DecorationSystem.STORAGE_ROOM_ID, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(new[] { "place", "hide" }, view.Calls);

        // Shadows shown while held are not kept; shadows put down are.
        var kept = new List<eShadowPosition> { eShadowPosition.FRONT, eShadowPosition.BOTTOM };
        controller.SetActiveShadows(kept, saveActive: true);
        controller.SetActiveShadows(new List<eShadowPosition>(), saveActive: false);
        // The model must hold the very list passed in, not an equal copy. The second call, with
        // saveActive false, reached the view yet left this reference alone.
        Assert.Same(kept, model.activeShadows);
        // Skips the "place" and "hide" entries recorded above.
        Assert.Equal(new[] { "shadows FRONT,BOTTOM", "shadows " }, view.Calls.GetRange(2, 2));
    }

    /// <summary>
    /// A loop duration of 0 falls back to the length of the "use" clip, 2.5, while 4 overrides it.
    /// The last row shows that the controller passes on a cycle even when the exit clip is missing;
    /// refusing it is left to the view.
    /// </summary>
    [Theory]
    [InlineData(eDecorationInteractionType.SIMPLE, 0f, true, "simple use 2.5")]
    [InlineData(eDecorationInteractionType.SIMPLE, 4f, true, "simple use 4")]
    [InlineData(eDecorationInteractionType.CYCLE, 0f, true, "cycle in use out 2.5")]
    [InlineData(eDecorationInteractionType.CYCLE, 0f, false, "cycle in use  2.5")]
    public void Interacting_PlaysThePointsClips_ForItsLoopTimeOrTheClipsLength(eDecorationInteractionType type, float loop, bool exitClip, string played)
    {
        var view = new RecordingView
        {
            Point = new InteractData
            {
                interactionType = type, loopDuration = loop,
                decorationInteractClip = new AnimationClip("use", 2.5f), decorationEnterClip = new AnimationClip("in", 1f),
                decorationExitClip = exitClip ? new AnimationClip("out", 1f) : null,
            },
        };
        var controller = new DecorationController(Model("KITCHEN"), view);
        // Before Select, an interaction must play nothing, although the view already has a point
        // to offer.
        controller.Interact();
        Assert.DoesNotContain(view.Calls, c => c.StartsWith("simple") || c.StartsWith("cycle"));

        controller.Select();
        Assert.True(controller.Occupied && controller.IsInteractable());
        controller.Interact();
        Assert.Equal(played, view.Calls[^1]);
        controller.Deselect();
        Assert.False(controller.Occupied);
        // The controller gives up its point on Deselect, even though the view would still return
        // one.
        Assert.Null(controller.GetInteractData());
        Assert.Equal("stop", view.Calls[^1]);
    }

    [Fact]
    public void TheView_PlaysACycleOnlyWithAllThreeClips_RestoresTheIdleClip_AndGivesMovableObjectsBack()
    {
        using var e = new RoomEditing();
        var go = new GameObject("Piece");
        var data = go.AddComponent<DecorationViewData>();
        data.decorationAnimation = go.AddComponent<Animation>();
        data.decorationIdleClip = new AnimationClip("idle", 1f, true);
        var cup = new GameObject("Cup").transform;
        var table = new GameObject("TableTop").transform;
        // The cup hangs under the table, at local zero, when it is registered as movable. That
        // parent and position are what the end of the test expects back.
        cup.SetParent(table, false);
        var point = new InteractData { _movableObjects = { ("cup", cup) } };
        data.interactPoints.Add(point);
        // The delegate returns the prepared object whatever it is asked for, so the test can
        // inspect the components the view acts on.
        var view = new DecorationView(_ => go, new SetRandom());
        view.Initialize(Model("KITCHEN"));
        view.PlaceInRoom();
        Assert.Same(point, view.GetInteractData());

        // With the end clip missing the view must not start the cycle, so the idle clip stays
        // current instead of "in" or "use".
        view.PlayCycleInteraction(new AnimationClip("in", 1f), new AnimationClip("use", 1f), null!, 2f);
        Assert.Equal("idle", data.decorationAnimation.clip!.name);
        view.PlaySimpleInteraction(new AnimationClip("use", 1f), 2f);
        Assert.Equal("use", data.decorationAnimation.clip!.name);
        view.StopAnimations();
        Assert.Equal("idle", data.decorationAnimation.clip!.name);

        var hand = new GameObject("Hand").transform;
        cup.SetParent(hand, false);
        // An unknown key must leave the other registered objects where they are.
        point.ReturnObjectToParent("spoon");
        Assert.Same(hand, cup.parent);
        // Moves the cup off zero, so the final check proves that the local position is reset and
        // not merely unchanged.
        cup.localPosition = new Vector3(0.3f, 0f, 0f);
        point.ReturnObjectToParent("cup");
        Assert.Same(table, cup.parent);
        Assert.Equal(Vector3.Zero, cup.localPosition);
    }
}
