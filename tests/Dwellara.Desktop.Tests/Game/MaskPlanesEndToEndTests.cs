/*
 * Compares the global shader vectors for four clip planes with the values held by a
 * MaskPlanesApplicator. The single test boots without a career, checks the hub's default
 * applicator, then picks a career so that a house and its street appear, and checks the street's
 * applicator against the same globals. The order matters, because the street's planes replace the
 * defaults in the shader globals.
 */
using System;
using System.IO;
using System.Numerics;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Time;
using Dwellara.Game.Utils;
using Dwellara.Home.Houses;
using Xunit;

namespace Dwellara.Desktop.Tests.Game;

/// <summary>The real game on the manual clock: the clip planes the shaders read come from the scene, then from the street shown.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class MaskPlanesEndToEndTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-planes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The applicator keeps plane positions relative to its own transform, so its origin is added
    /// to get the world positions the shaders hold. Normals are derived with the applicator's own
    /// CalculatePlaneNormal, so this checks what was pushed and not that calculation.
    /// </summary>
    private static void AssertPlanes(MaskPlanesApplicator planes, string when)
    {
        var origin = planes.transform.position;
        var expected = new[]
        {
            (origin + planes.plane1Position, planes.plane1Rotation), (origin + planes.plane2Position, planes.plane2Rotation),
            (origin + planes.plane3Position, planes.plane3Rotation), (origin + planes.plane4Position, planes.plane4Rotation),
        };
        for (var i = 0; i < 4; i++)
        {
            // Shader names count from 1 and the array from 0: index 0 is compared with
            // _Plane1Position and _Plane1Normal.
            var position = Shader.GetGlobalVector($"_Plane{i + 1}Position");
            var normal = Shader.GetGlobalVector($"_Plane{i + 1}Normal");
            Assert.True(Vector3.Distance(expected[i].Item1, new Vector3(position.X, position.Y, position.Z)) < 1e-3f, $"{when}: plane {i + 1} at {position}");
            Assert.True(Vector3.Distance(MaskPlanesApplicator.CalculatePlaneNormal(expected[i].Item2), new Vector3(normal.X, normal.Y, normal.Z)) < 1e-3f,
                $"{when}: plane {i + 1} facing {normal}");
        }
    }

    [Fact]
    public void TheHubPushesTheScenesDefaultPlanesAtStart_AndTheStreetItsOwnOnceTheHouseShows()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        // Waits for the hub only. Waiting for an initialized career would not end here, as none
        // has been chosen on this empty folder.
        HeadlessGame.StepUntil(composition, () => CareerSave.Hub() is { IsInitialized: true }, () => "the hub did not start:\n" + console);

        // No career yet, so no house and no street: the planes are the scene's own.
        var hub = CareerSave.Hub()!;
        Assert.NotNull(hub.maskPlanesApplicator);
        AssertPlanes(hub.maskPlanesApplicator!, "at start");

        HeadlessGame.PassFirstLook(composition, console);
        // Choosing a career brings up the house, and the street is reached through that house's
        // view.
        CareerSave.ChooseOnSelector(() => HeadlessGame.Step(composition), "KITCHEN", () => console.ToString());
        var street = ((HouseView)HeadlessGame.Resolve<HouseSystem>().GetCurrentHouse()!.View).Street!;
        Assert.NotNull(street.maskPlanesApplicator);
        // The globals hold one set of planes, so this passes only if the street's values have
        // taken the place of the defaults.
        AssertPlanes(street.maskPlanesApplicator!, "with the house shown");
    }
}
