/*
 * Pins down the window script's text format and the command-line rules for running one. The parser
 * tests feed lines straight to WindowScript.Parse, the option tests go through
 * DesktopOptions.Parse, and the last class calls Program.Run to see both kinds of failure arrive
 * as an exit code and error text. Message wording is part of what is checked, so changing a step's
 * usage text or an option's refusal means changing the cases here.
 */
using System;
using Dwellara.Desktop.Scripting;
using Xunit;

namespace Dwellara.Desktop.Tests.Scripting;

public class WindowScriptTests
{
    [Fact]
    public void Parse_SkipsCommentsAndBlanks_AndKeepsLineNumbersAndArguments()
    {
        var steps = WindowScript.Parse(new[]
        {
            "# open the menu",
            "",
            "  KEY F1",
            "wait-interactable DevelopmentMenu.Close",
            "expect-text DevelopmentMenu.Title Two  words",
            "drag World.Ground -120 40",
            "screenshot /tmp/a.png DevelopmentMenu.Panel DevelopmentMenu.Close",
            "resize 1280X720",
        });

        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, Array.ConvertAll(System.Linq.Enumerable.ToArray(steps), s => s.Line));
        // The verb was written as KEY after leading spaces, so it is both trimmed and lower-cased.
        Assert.Equal("key", steps[0].Verb);
        // Arguments are indexed from zero after the verb. Only the name at index 0 was given, so
        // index 1 falls back to the default passed in.
        Assert.Equal(WindowScript.DefaultFrameLimit, steps[1].Whole(1, WindowScript.DefaultFrameLimit));
        // Rest joins the arguments from index 1 with single spaces, so the double space in the
        // script is lost.
        Assert.Equal("Two words", steps[2].Rest(1));
        Assert.Equal(-120f, steps[3].Number(1));
        Assert.Equal(WindowScript.DefaultDragFrames, steps[3].Whole(3, WindowScript.DefaultDragFrames));
        Assert.Equal(new[] { "/tmp/a.png", "DevelopmentMenu.Panel", "DevelopmentMenu.Close" }, steps[4].Args);
        // The capital X in 1280X720 separates the two numbers just as a small one does.
        Assert.Equal((1280, 720), steps[5].Size(0));
    }

    [Theory]
    [InlineData("jump Somewhere", "unknown step \"jump\"")]
    [InlineData("tap", "write it as \"tap NAME [FRAMES]\"")]
    [InlineData("tap A B", "tap NAME [FRAMES]")]
    [InlineData("tap A 0", "tap NAME [FRAMES]")]
    [InlineData("tap A 5 6", "write it as \"tap NAME [FRAMES]\"")]
    [InlineData("key NoSuchKey", "key KEY")]
    [InlineData("wait soon", "wait SECONDS")]
    [InlineData("wait -1", "wait SECONDS")]
    [InlineData("wait-interactable A 0", "wait-interactable NAME [FRAMES]")]
    [InlineData("drag A 1", "drag NAME|@X,Y DX DY [FRAMES]")]
    [InlineData("timescale fast", "timescale FACTOR")]
    [InlineData("screenshot /tmp/a.jpg", "screenshot PATH.png [NAME...]")]
    [InlineData("resize 1280", "resize WIDTHxHEIGHT")]
    [InlineData("resize 0x720", "resize WIDTHxHEIGHT")]
    [InlineData("resize widexhigh", "resize WIDTHxHEIGHT")]
    [InlineData("resize 1280x720 now", "resize WIDTHxHEIGHT")]
    public void Parse_ABadLine_NamesTheLineAndTheForm(string line, string expected)
    {
        // The comment in front pushes the bad line to number 2, so a parser that counted only
        // steps would fail here.
        var error = Assert.Throws<FormatException>(() => WindowScript.Parse(new[] { "# first", line }));

        Assert.Contains("line 2: " + line.Trim(), error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The whole message is compared, unlike the parser cases above, which look for a fragment.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--script", "a.script" }, "--script runs in development builds only; add --dev.")]
    [InlineData(new[] { "--dev", "--headless", "--script", "a.script" }, "--script drives the window; leave out --headless.")]
    [InlineData(new[] { "--dev", "--script", "a.script", "--screenshot", "a.png", "--frames", "3" }, "--script takes its own screenshots; leave out --screenshot.")]
    [InlineData(new[] { "--dev", "--script" }, "--script needs a value.")]
    public void Options_RefuseAScriptOutsideADevelopmentWindow(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Options_TakeTheScriptInADevelopmentBuild()
    {
        // Uses the joined --script=value form, where the refusal cases pass the value as a
        // separate argument.
        var options = DesktopOptions.Parse(new[] { "--dev", "--script=menu.script" });

        Assert.Equal("menu.script", options.Script);
        Assert.True(options.Development);
    }
}

public class ScriptSwitchTests
{
    [Fact]
    public void Program_WithAScriptThatDoesNotParse_ExitsWithBadArgumentsBeforeStarting()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dwellara-bad-" + Guid.NewGuid().ToString("N") + ".script");
        // The first line is valid, so the error has to come from the second one and carry its
        // number.
        System.IO.File.WriteAllLines(path, new[] { "key F1", "fly DevelopmentMenu" });
        try
        {
            var errors = new System.IO.StringWriter();
            var code = Program.Run(new[] { "--dev", "--script", path }, new System.IO.StringWriter(), errors);

            Assert.Equal(2, code);
            Assert.Contains("line 2: fly DevelopmentMenu: unknown step \"fly\"", errors.ToString());
        }
        finally
        {
            System.IO.File.Delete(path);
        }
    }

    [Fact]
    public void Program_WithAMissingScript_ExitsWithBadArguments()
    {
        var errors = new System.IO.StringWriter();

        var code = Program.Run(new[] { "--dev", "--script", "/nonexistent/dwellara.script" }, new System.IO.StringWriter(), errors);

        // An unreadable script gives the same exit code as one that does not parse; only the error
        // text tells them apart.
        Assert.Equal(2, code);
        Assert.StartsWith("The script could not be read: ", errors.ToString());
    }
}
