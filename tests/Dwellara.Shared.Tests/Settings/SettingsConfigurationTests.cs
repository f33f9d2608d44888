/*
 * Checks SettingsConfiguration.Build against real files in a temporary folder: which source wins
 * when several set the same key, and how a missing folder is reported.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Shared.Settings;
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Dwellara.Shared.Tests.Settings;

public sealed class SettingsConfigurationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case works in its own folder, which
    /// Dispose removes afterwards.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dwellara-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsConfigurationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("files only", false, false, false, "b-file")]
    [InlineData("the environment over the files", true, false, false, "env")]
    [InlineData("the switches over the environment", true, true, false, "switch")]
    [InlineData("the overrides over everything", true, true, true, "override")]
    public void Sources_WinInOrder(string name, bool environment, bool switches, bool overrides, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "a.json"), "{\"Probe\":{\"Value\":\"a-file\"}}");
        File.WriteAllText(Path.Combine(_folder, "b.json"), "{\"Probe\":{\"Value\":\"b-file\"}}");
        // After the prefix, the double underscore is the environment spelling of the colon, so
        // this variable addresses the key Probe:Value that the files set.
        var variable = SettingsConfiguration.EnvironmentPrefix + "Probe__Value";
        // A null value removes the variable. Environment variables belong to the whole process, so
        // the finally block must clear it even after a failed assert, or later cases would read
        // "env".
        Environment.SetEnvironmentVariable(variable, environment ? "env" : null);
        try
        {
            var configuration = SettingsConfiguration.Build(_folder,
                overrides ? new Dictionary<string, string?> { ["Probe:Value"] = "override" } : null,
                switches ? b => b.AddInMemoryCollection(new Dictionary<string, string?> { ["Probe:Value"] = "switch" }) : null);

            // Passing the row's name as the message tells which precedence rule broke.
            Assert.True(expected == configuration["Probe:Value"], name);
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void MissingFolder_IsRefusedWithItsPath()
    {
        var missing = Path.Combine(_folder, "absent");

        var error = Assert.Throws<DirectoryNotFoundException>(() => SettingsConfiguration.Build(missing));

        Assert.Contains(missing, error.Message, StringComparison.Ordinal);
    }
}
