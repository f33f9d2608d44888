/*
 * Starts the built program as a separate process on a prepared career save, lets it earn money,
 * sends it a signal and checks that it exits with code 0 and has saved. Two threads of work meet
 * in the list of output lines: the process's stream handlers add to it while the test searches it,
 * so each access takes the list's own lock. The proof is twofold, a save line printed after the
 * signal and the money in the decoded save file.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using System.Threading;
using Dwellara.Data.Currency;
using Dwellara.Data.Save;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Game.Careers;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>The built program ended by the system (a logout, a shutdown, Ctrl+C) quits as the game's own quit does: saved.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class QuitSignalTests : IDisposable
{
    /// <summary>
    /// Each signal of the theory gets its own instance and so its own folder, and starts from a
    /// fresh save.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalDuringPlay_EndsTheProgramNormally_WithASaveOfTheMoneyEarnedSinceTheGameStarted(string signal)
    {
        // The signals are sent with the kill command; on other systems the test returns at once
        // and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        // Make leaves the save in the data folder that the process then loads; the delegate reads
        // the starting money and the salary from the scene while it is available.
        var (startMoney, salary) = CareerSave.Make(_data, "KITCHEN", scene =>
            (scene.Resolve<ICurrencyController>().GetMoney(), scene.Resolve<CareerSystem>().GetJobSalary(scene.Resolve<CareerSystem>().GetCurrentJob()!.id!)));
        var lines = new List<string>();
        using var process = Start(lines);
        try
        {
            WaitFor(lines, "Welcome back menu", TimeSpan.FromSeconds(60));
            // Pay comes every few seconds; the first autosave would come after 30 s.
            Thread.Sleep(TimeSpan.FromSeconds(20));
            // Remembers how many lines came before the signal, so an earlier save line can't be
            // taken for the one made on quitting.
            int signalledAt;
            lock (lines)
                signalledAt = lines.Count;
            using (var kill = Process.Start("kill", new[] { "-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!)
                kill.WaitForExit();

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "The program did not end after SIG" + signal);
            // The wait with a time-out can return before the last redirected output is handled;
            // the one without arguments also waits for the streams to end, so the final save line
            // is in the list.
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            lock (lines)
                Assert.Contains(lines.Skip(signalledAt), l => l.Contains("#Save# Local Save Success!", StringComparison.Ordinal));
        }
        finally
        {
            // Reached with a live process when an assertion failed; without the kill it would keep
            // running and hold the data folder.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }

        var saved = SavedMoney();
        // With a start of 100 and a salary of 10, at least 130 must be saved. The signal comes
        // before the first autosave, so a save file that was not rewritten on quitting would still
        // hold about the starting sum.
        Assert.True(saved >= startMoney + 3 * salary, $"Saved {saved}; the game began with {startMoney} at {salary} an hour");
    }

    private Process Start(List<string> lines)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Prefers the dotnet host that runs the tests, if the variable is set and not empty, and
        // otherwise the one found on the path.
        start.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        foreach (var argument in new[] { DesktopProcess.ProgramPath, "--headless", "--data", _data, "--culture", "en-US" })
            start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        DataReceivedEventHandler add = (_, e) =>
        {
            // A null line marks the end of a stream and is no output.
            if (e.Data is null)
                return;
            lock (lines)
                lines.Add(e.Data);
        };
        process.OutputDataReceived += add;
        process.ErrorDataReceived += add;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitFor(List<string> lines, string text, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < deadline)
        {
            lock (lines)
            {
                if (lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                    return;
            }
            Thread.Sleep(50);
        }
        // Prints the whole output so far, since the reason for a missing line usually stands in
        // it.
        lock (lines)
            Assert.Fail($"No line with '{text}' came:\n" + string.Join("\n", lines));
    }

    /// <summary>The money of the save's current slot, read from the file as the next start reads it.</summary>
    private double SavedMoney()
    {
        var settings = SaveSettings.Load(Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()!.Path, "settings"));
        var encoder = new AESDataEncoder(settings.Password, settings.GetSaltBytes());
        // The embedded server keeps its files under the same folder, so its part is left out;
        // Single then fails on no save as well as on several.
        var file = Directory.GetFiles(_data, "Save.bytes", SearchOption.AllDirectories).Single(f => !f.Contains("GameServer", StringComparison.Ordinal));
        var document = JsonNode.Parse(encoder.DecodeData(File.ReadAllBytes(file)))!;
        var slot = document["slots"]![(string)document["currentSlot"]!]!;
        return (double)slot["currency"]!["money"]!;
    }
}
