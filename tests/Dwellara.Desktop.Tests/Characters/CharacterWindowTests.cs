using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using System;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Scenes;
using Dwellara.Engine.Time;
using Dwellara.Game.Hub;
using Dwellara.Home.World;
using Dwellara.Kernel.Scenes;
using Xunit;

namespace Dwellara.Desktop.Tests.Characters;

/// <summary>The real game in the window, started from a save whose character has a career: the character stands in the house.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class CharacterWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>The last picture stays here to be looked at; one per test process, as other checkouts run the same test.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), $"dwellara-character-window-{Environment.ProcessId}.png");

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-character-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>A save whose first character has the kitchen career, written by the game itself; promoted once when asked.</summary>
    private void MakeSaveWithCareer(bool promoted = false)
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        var console = new StringWriter();
        // Made on the manual clock the window run then continues (--clock-start), so no picture depends on the hour it is taken at.
        using var composition = DesktopComposition.Create(options, console, clock: new ManualClock());
        composition.Start();
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline && Hub() is not { IsInitialized: true })
            HeadlessGame.Step(composition);
        Assert.True(Hub() is { IsInitialized: true }, "The hub did not start:\n" + console);
        Hub()!.SelectCareer("KITCHEN");
        for (var i = 0; i < 5; i++)
            HeadlessGame.Step(composition);
        // The parts the save's character wears, as the game itself reads them.
        var look = (SceneManager.GetActiveScene().context as SceneContext)!.Container
            .TryResolve(typeof(Dwellara.Characters.Customization.PlayerLook)) as Dwellara.Characters.Customization.PlayerLook;
        var parts = look?.PlayerCustomization?.Model.EquippedParts;
        Assert.True(parts is not null && parts.ContainsKey("TORSO") && parts.ContainsKey("LEGS"), "The save's character has no look.");
        // The postman of the daily prize walks in the game's own visitor walk.
        Assert.IsType<Dwellara.Characters.NPCs.DwellaraDailyPrizeVisualController>((SceneManager.GetActiveScene().context as SceneContext)!.Container
            .TryResolve(typeof(Dwellara.Game.DailyPrizes.IDailyPrizeVisuals)));
        _worn["TORSO"] = parts!["TORSO"].GetId();
        _worn["LEGS"] = parts["LEGS"].GetId();
        if (!promoted)
            return;
        // A character already at its second tier, as the game loads one: the daily prize is open to it.
        var container = (SceneManager.GetActiveScene().context as SceneContext)!.Container;
        var slots = (Dwellara.Game.Save.SlotSystem)container.TryResolve(typeof(Dwellara.Game.Save.SlotSystem))!;
        slots.SlotPersistentModel!.career!.currentTierIndex = 1;
        ((Dwellara.Game.Careers.CareerSystem)container.TryResolve(typeof(Dwellara.Game.Careers.CareerSystem))!).Load();
        Hub()!.SaveGameData();
        for (var i = 0; i < 5; i++)
            HeadlessGame.Step(composition);
    }

    /// <summary>The window run's fixed-step clock, a minute after the save's.</summary>
    private static string[] ClockAfterTheSave() => new[]
    {
        "--dev", "--clock-start", (ManualClock.DefaultStartUtc + TimeSpan.FromMinutes(1)).ToString("o", System.Globalization.CultureInfo.InvariantCulture),
    };

    private readonly Dictionary<string, string> _worn = new();

    private static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;

    [WindowFact]
    public void TheGameStartedFromASaveWithACareer_ShowsTheCharacterInTheHouse()
    {
        MakeSaveWithCareer();
        if (File.Exists(ShotPath))
            File.Delete(ShotPath);

        var result = DesktopProcess.Run(ClockAfterTheSave().Concat(new[]
        {
            "--screenshot", ShotPath, "--frames", "150", "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US",
        }).ToArray(), TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(ShotPath);
        // The character wears the player's look: the save's torso and trousers, drawn in their cloth colours.
        var torso = Dwellara.Characters.Views.ProceduralPartModels.ClothColorOf(_worn["TORSO"]);
        var legs = Dwellara.Characters.Views.ProceduralPartModels.ClothColorOf(_worn["LEGS"]);
        var (shirt, top, bottom) = Shade(image, torso);
        var (trousers, legsTop, legsBottom) = Shade(image, legs);
        Assert.True(shirt >= 120, $"the character's shirt shows in {shirt} pixels of {ShotPath}");
        // A character gone to bed lies under the blanket, which hides part of the trousers.
        Assert.True(trousers >= 30, $"the character's trousers show in {trousers} pixels");
        // The character is within the house (above the road), standing, walking or lying, one figure of both colours.
        var road = HighestWideRow(image, HomePalette.Road);
        Assert.True(Math.Max(bottom, legsBottom) < road, $"shirt rows {top}-{bottom}, trousers rows {legsTop}-{legsBottom}, road from {road}");
        Assert.True(Math.Max(bottom, legsBottom) - Math.Min(top, legsTop) < Height / 4, $"figure rows {Math.Min(top, legsTop)}-{Math.Max(bottom, legsBottom)}");
    }

    [WindowFact]
    public void AWaitingDailyPrize_BringsThePostmanUpTheStreet_DressedApartFromTheCharacter()
    {
        MakeSaveWithCareer(promoted: true);
        var shot = Path.Combine(Path.GetTempPath(), $"dwellara-postman-window-{Environment.ProcessId}.png");
        var script = Path.Combine(_data, "postman.txt");
        File.WriteAllLines(script, new[] { "timescale 4", "wait 28", "screenshot " + shot });

        var result = DesktopProcess.Run(ClockAfterTheSave().Concat(new[] { "--script", script, "--size", $"{Width}x{Height}", "--data", _data, "--culture", "en-US" }).ToArray(),
            TimeSpan.FromMinutes(3));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = PngImage.Read(shot);
        var outfit = Dwellara.Characters.Views.ProceduralPartModels.ClothColorOf("POSTMAN_OUTFIT");
        var (bag, bagTop, bagBottom) = Shade(image, Dwellara.Characters.Views.CharacterTemplates.BagColor);
        var (cap, capTop, capBottom) = Shade(image, Dwellara.Characters.Views.CharacterTemplates.CapColor);
        var (coat, coatTop, coatBottom) = Shade(image, outfit);
        Assert.True(bag >= 15, $"the postman's bag shows in {bag} pixels of {shot}");
        Assert.True(cap >= 15, $"the postman's cap shows in {cap} pixels of {shot}");
        Assert.True(coat >= 60, $"the postman's outfit shows in {coat} pixels of {shot}");
        // One figure: cap over the outfit, the bag beside it; not the player's character's colours.
        Assert.True(capTop < coatTop && bagTop >= coatTop - 10 && bagBottom <= coatBottom + 40, $"cap {capTop}-{capBottom}, outfit {coatTop}-{coatBottom}, bag {bagTop}-{bagBottom}");
        Assert.NotEqual(Dwellara.Characters.Views.ProceduralPartModels.ClothColorOf(_worn["TORSO"]), outfit);
    }

    /// <summary>Pixels of the colour lit or shaded (every channel scaled alike, from 0.55 to 1.15), and the rows they span.</summary>
    private static (int Count, int Top, int Bottom) Shade(PngImage image, Color colour)
    {
        var n = 0;
        var top = int.MaxValue;
        var bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                var kr = r / (255f * colour.r);
                var kg = g / (255f * colour.g);
                var kb = b / (255f * colour.b);
                var k = (kr + kg + kb) / 3f;
                if (k < 0.55f || k > 1.15f || MathF.Abs(kr - k) > 0.07f || MathF.Abs(kg - k) > 0.07f || MathF.Abs(kb - k) > 0.07f)
                    continue;
                n++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return (n, top, bottom);
    }

    private static int Count(PngImage image, Color colour)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    n++;
        return n;
    }

    private static int LowestRow(PngImage image, Color colour)
    {
        for (var y = image.Height - 1; y >= 0; y--)
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    return y;
        return -1;
    }

    /// <summary>The first row at least half of whose width has the colour: the road spans the window, a button of its shade does not.</summary>
    private static int HighestWideRow(PngImage image, Color colour)
    {
        for (var y = 0; y < image.Height; y++)
        {
            var n = 0;
            for (var x = 0; x < image.Width; x++)
                if (Near(image[x, y], colour))
                    n++;
            if (n * 2 >= image.Width)
                return y;
        }
        return int.MaxValue;
    }

    private static bool Near((byte R, byte G, byte B, byte A) seen, Color expected)
    {
        var r = (int)MathF.Round(Math.Clamp(expected.r, 0f, 1f) * 255f);
        var g = (int)MathF.Round(Math.Clamp(expected.g, 0f, 1f) * 255f);
        var b = (int)MathF.Round(Math.Clamp(expected.b, 0f, 1f) * 255f);
        return Math.Abs(seen.R - r) <= 4 && Math.Abs(seen.G - g) <= 4 && Math.Abs(seen.B - b) <= 4;
    }
}
