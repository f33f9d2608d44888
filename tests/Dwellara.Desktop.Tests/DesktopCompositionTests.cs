using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel.Scenes;
using Xunit;

namespace Dwellara.Desktop.Tests;

public sealed class DesktopCompositionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void HeadlessRun_Of120Frames_BootsThroughTheKernelIntoTheGameScene()
    {
        var console = new StringWriter();
        var options = DesktopOptions.Parse(new[] { "--headless", "--frames", "120", "--data", _data, "--culture", "en-US" });

        string activeScene;
        int? currentSceneId;
        bool changing;
        using (var composition = DesktopComposition.Create(options, console))
        {
            composition.Start();
            composition.RunHeadless(options.Frames);
            activeScene = SceneManager.GetActiveScene().name;
            currentSceneId = composition.Kernel!.currentScene?.id;
            changing = composition.Kernel.changingMainScene;
            Assert.Equal(120, composition.Engine.Time.frameCount);
            Assert.Equal(60, composition.Application.targetFrameRate);
        }

        Assert.Equal(GameScene.SceneName, activeScene);
        Assert.Equal(GameScenes.GameSceneId, currentSceneId);
        Assert.False(changing);
        var lines = console.ToString().Split(Environment.NewLine);
        var start = new[]
        {
            "[Info] #Kernel# Kernel initialized. Start tasks can now be started.",
            "[Info] #Kernel# Starting kernel initial tasks.",
        };
        Assert.Equal(start, lines.Where(l => l.StartsWith("[Info] #Kernel#", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("[Exception]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[Info] #Tasks#", StringComparison.Ordinal));
        var file = File.ReadAllLines(Path.Combine(_data, "logs", "dwellara.log"));
        Assert.All(start, line => Assert.Contains(file, l => l.EndsWith(line, StringComparison.Ordinal)));
    }

    [Fact]
    public void DevRun_WritesTheTaskTrace()
    {
        var console = new StringWriter();

        var code = Program.Run(new[] { "--headless", "--frames", "20", "--dev", "--data", _data }, console, new StringWriter());

        Assert.Equal(0, code);
        Assert.Contains("[Info] #Tasks# Task TaskEnterGameScene is now waiting for its dependencies to complete.",
            console.ToString().Split(Environment.NewLine));
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames N: the frame to write.")]
    [InlineData(new[] { "--screenshot", "shot.bmp", "--frames", "3" }, "--screenshot writes a PNG; give a path ending in .png, not \"shot.bmp\".")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png", "--frames", "3" }, "--screenshot needs the window; leave out --headless.")]
    [InlineData(new[] { "--size", "540" }, "--size needs WIDTHxHEIGHT in pixels, such as 540x960, not \"540\".")]
    [InlineData(new[] { "--size", "0x10" }, "--size needs WIDTHxHEIGHT in pixels, such as 540x960, not \"0x10\".")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs at least one frame in a window.")]
    [InlineData(new[] { "--headless", "--frames", "ten" }, "--frames needs a whole number of frames, not \"ten\".")]
    [InlineData(new[] { "--headless", "--window-size" }, "Unknown argument \"--window-size\".")]
    [InlineData(new[] { "--headless", "--data" }, "--data needs a value.")]
    [InlineData(new[] { "--headless", "--culture", "xx-nowhere" }, "Unknown culture \"xx-nowhere\".")]
    public void BadArguments_ExitWithTwoAndSayWhy(string[] args, string message)
    {
        var errors = new StringWriter();

        var code = Program.Run(args, new StringWriter(), errors);

        Assert.Equal(2, code);
        Assert.Equal(message, errors.ToString().Split(Environment.NewLine)[0]);
    }
}
