/*
 * Checks two window helpers without opening a window: the message for a missing display, and the
 * clipboard's in-memory fallback.
 */
using System.Collections.Generic;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests;

public sealed class WindowSupportTests
{
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("", "", true, true)]
    [InlineData(":99", null, true, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, false, false)]
    public void DisplayProblem_NamesTheMissingDisplayOnlyWhereOneIsNeeded(string? display, string? wayland, bool needsDisplay, bool problem)
    {
        // The lookup is injected, so the real environment plays no part. Either variable is
        // enough, and an empty value counts as unset.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var message = WindowSupport.DisplayProblem(name => environment.GetValueOrDefault(name), needsDisplay);

        Assert.Equal(problem ? WindowSupport.NoDisplayMessage : null, message);
    }
}

public sealed class WindowClipboardTests
{
    [Fact]
    public void WithoutAWindow_TextIsKeptInMemory()
    {
        var clipboard = new WindowClipboard();
        // Before anything is stored the text is empty, not null.
        Assert.Equal("", clipboard.Text);

        clipboard.Text = "invite code 42";

        Assert.Equal("invite code 42", clipboard.Text);
    }
}
