/*
 * Checks the figure drawn in the new-job popup: what it wears, how its camera zooms, and when its
 * look is built and dropped. The constructor wires a real render controller to in-memory looks,
 * recording parts and a settable job, and attaches it to the frame's popup. A test sets the
 * current job first and then starts PlayAnimation, directly or by showing the popup, because the
 * look is built at that moment from the saved look and the job. Time moves only through the frame
 * fixture's Step, Advance and Settle.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Screens.Career;
using Dwellara.Tests.Characters.Customization;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Career;

/// <summary>The promoted character's picture in the new-job popup: the saved look under the job's uniform, the zoom, the rebuild.</summary>
public sealed class NewJobRenderControllerTests : IDisposable
{
    /// <summary>
    /// Lets a test change the job at will. The player's customization controller holds this same
    /// object, so setting Current is enough to change the uniform.
    /// </summary>
    private sealed class Job : ICurrentJobSource
    {
        public JobStaticModel? Current { get; set; }
        public JobStaticModel? GetCurrentJob() => Current;
    }

    /// <summary>
    /// Hands the render the player's customization controller built in the constructor.
    /// </summary>
    private sealed class Player : IPlayerCustomizationSource
    {
        public DwellaraCustomizationController? PlayerCustomization { get; set; }
    }

    private readonly FrameFixture _ui = new();
    private readonly DwellaraGameStaticModel _data = LookData.Build();
    private readonly List<string> _trace = new();
    private readonly MemoryLooks _looks = new();
    private readonly Job _job = new();
    private readonly NewJobRenderController _render;
    private readonly RecordingParts _parts;

    public NewJobRenderControllerTests()
    {
        // The parts need the data and the trace list, and a field initialiser cannot use other
        // instance fields, so they are made here.
        _parts = new RecordingParts(_data, _trace);
        var colors = new CustomColorProvider(_data);
        colors.Initialize();
        var player = new Player
        {
            PlayerCustomization = new DwellaraCustomizationController(_job, _data, new CustomizationDynamicModel(CustomizationDynamicModel.LocalCharacterId),
                _looks, _parts, colors),
        };
        _render = NewJobRenderController.Create(_ui.Ui._newJobPopup!);
        _render.InjectRender(_looks, _parts, colors, player, new CapturingLog());
        // The popup gets this render in place of its own, so that showing and hiding it drives the
        // object under test.
        _ui.Ui._newJobPopup!._render = _render;
        Save("HAIR_LONG");
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Replaces the local character's saved look with a default one that differs only in hair.
    /// Looks already built do not change; the next PlayAnimation picks it up.
    /// </summary>
    private void Save(string hair)
    {
        var saved = CustomizationPersistentDataProvider.NewDefaultLook();
        saved.equippedCustomizables["HAIR"] = hair;
        _looks.Saved[CustomizationDynamicModel.LocalCharacterId] = saved;
    }

    /// <summary>
    /// Maps each slot to the id of the part worn there. It needs a built look, so it fails before
    /// PlayAnimation and after Dispose.
    /// </summary>
    private Dictionary<string, string> Worn() => _render.Look!.Model.EquippedParts.ToDictionary(p => p.Key, p => p.Value.GetId());

    [Theory]
    [InlineData("COOK", new[] { "WORK_SHIRT", "WORK_APRON", "NO_SUCH_PART" }, "WORK_SHIRT")]
    [InlineData("BARE", new string[0], null)]
    public void TheFigure_WearsTheJobsUniformOverTheSavedLook_InTheUniformsOrder(string job, string[] uniform, string? torso)
    {
        _job.Current = _data.jobs[job];

        _render.PlayAnimation();

        Assert.True(_render.IsShown);
        // The uniform is reported as the job lists it, including an id that no part has; that id
        // must not stop the others from being worn.
        Assert.Equal(uniform, _render.WornUniform);
        var worn = Worn();
        Assert.Equal("HAIR_LONG", worn["HAIR"]);
        // A job without a uniform leaves the saved look's own top in place, here the default one.
        if (torso is null)
            Assert.Equal(CustomizationPersistentDataProvider.DefaultLook.Single(p => p.Key == "TORSO").Value, worn["TORSO"]);
        else
            Assert.Equal(torso, worn["TORSO"]);
        Assert.Equal(uniform.Length > 0, worn.ContainsKey("APRON"));
    }

    [Fact]
    public void TheCamera_Starts15DegreesWider_AndZoomsBackInHalfASecond_ThenTheGloryShows()
    {
        _job.Current = _data.jobs["COOK"];

        _render.PlayAnimation();
        _ui.Step();
        // Compared to one decimal only, as a frame of the zoom has already passed.
        Assert.Equal(NewJobRenderController.FieldOfView + 15f, _render.RenderCamera!.fieldOfView, 1);
        Assert.False(_render.IsGloryShown);

        // Halfway through, only a range is checked, so the shape of the easing stays free. The
        // next 0.3 seconds bring the total to 0.55, just past the half second.
        _ui.Advance(0.25f);
        Assert.InRange(_render.RenderCamera.fieldOfView, NewJobRenderController.FieldOfView + 0.5f, NewJobRenderController.FieldOfView + 14.5f);
        _ui.Advance(0.3f);

        Assert.Equal(NewJobRenderController.FieldOfView, _render.RenderCamera.fieldOfView, 3);
        Assert.True(_render.IsGloryShown);
    }

    [Fact]
    public void EachPromotion_RebuildsTheLookFromTheSavedSlot_AndDisposalDropsTheLastOne()
    {
        _job.Current = _data.jobs["COOK"];
        _render.PlayAnimation();
        var first = _render.Look;

        _render.Dispose();
        Assert.False(_render.IsShown);
        Assert.Null(_render.Look);

        // Saved between the two builds: red hair afterwards proves that the second look was read
        // anew and not kept from the first.
        Save("HAIR_RED");
        _render.PlayAnimation();

        Assert.NotSame(first, _render.Look);
        Assert.Equal("HAIR_RED", Worn()["HAIR"]);
        // The count of builds runs on across Dispose.
        Assert.Equal(2, _render.Builds);
    }

    [Fact]
    public void ThePopup_PlaysTheRenderAsItShows_AndDisposesItOnceHidden()
    {
        _job.Current = _data.jobs["COOK"];

        _ui.Ui.ShowNewJobPopup(null);
        _ui.Settle();
        Assert.True(_render.IsShown);
        Assert.Equal(1, _render.Builds);

        _ui.Ui._newJobPopup!.OnCloseButtonClicked();
        _ui.Settle();
        // One more frame after the popup has settled, so that the disposal that follows the hiding
        // has run.
        _ui.Step();

        Assert.False(_render.IsShown);
        Assert.Null(_render.Look);
    }
}
