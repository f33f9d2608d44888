using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Threading;
using Dwellara.Data.Save;
using Dwellara.Engine.Assets;
using Dwellara.Game.Save;
using Dwellara.Kernel.Json;
using Dwellara.Shared.Settings;
using Dwellara.Template.Clans;
using Microsoft.Data.Sqlite;

namespace Dwellara.FrameRuns;

/// <summary>
/// Kills the desktop game itself: the headless game on a career save (a fixed-step clock, so it autosaves every 30 game
/// seconds, a second or two apart) is killed at a random moment, or left to quit and save, again and again. The file
/// is watched while the game runs; after each end it must be readable by the game's own decoder and reader and must be
/// the newest save seen or a later one. At the end the game starts once more and must reach its main screen on that
/// save, and the embedded game server's copy must be readable, the account's, and one of the saves seen in the file.
/// </summary>
public static class GameKills
{
    public static int Run(int kills, TimeSpan limit, int seed, TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "dwellara-gamekill-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int done = 0, quits = 0, unreadable = 0, older = 0, written = 0;
        try
        {
            PlayedHouse.MakeSave(folder);
            var file = new SaveFileLocation(folder).FilePath;
            var reader = new SaveReader();
            var seen = new List<string>();
            var seenSet = new HashSet<string>(StringComparer.Ordinal);
            void Note(string text)
            {
                if (seenSet.Add(text))
                {
                    seen.Add(text);
                    written++;
                }
            }
            Note(reader.Read(file) ?? throw new InvalidDataException("The made save does not read."));
            // The made save ran on the real clock; the runs go on from an hour after it, each ten game minutes after the
            // one before, so each run's first save is also sent to the server.
            var firstStart = DateTime.UtcNow.AddHours(1);
            // Copies the server took while the save was being made come from saves before the first one seen.
            var made = new HashSet<string>(ServerCopies(folder), StringComparer.Ordinal);
            var program = Path.Combine(AppContext.BaseDirectory, "Dwellara.Desktop.dll");
            for (var k = 0; k < kills && clock.Elapsed < limit; k++)
            {
                var lastSeen = seen[^1];
                // Most runs are killed within a few autosaves; some are let run to their last frame and quit.
                var quit = random.Next(8) == 0;
                var frames = quit ? 1800 + random.Next(3600) : 1_000_000;
                using var game = Start(program, folder, frames, firstStart.AddMinutes(10 * k));
                var killAt = TimeSpan.FromMilliseconds(random.Next(500, 12_000));
                var watch = Stopwatch.StartNew();
                while (!game.HasExited && (quit || watch.Elapsed < killAt))
                {
                    if (reader.Read(file) is { } text)
                    {
                        Note(text);
                        lastSeen = text;
                    }
                    Thread.Sleep(random.Next(1, 30));
                }
                if (!game.HasExited)
                    game.Kill();
                game.WaitForExit();
                if (quit)
                    quits++;
                done++;
                var after = reader.Read(file);
                if (after is null)
                {
                    unreadable++;
                    output.WriteLine($"kill {k}: the save does not read");
                    continue;
                }
                var index = seen.IndexOf(after);
                // A save older than the newest one seen before the end, or the newest one lost.
                if (index >= 0 && index < seen.IndexOf(lastSeen))
                {
                    older++;
                    output.WriteLine($"kill {k}: the file went back to save {index} of {seen.Count}");
                }
                Note(after);
            }

            // The server's copy is sent at most every few minutes (or when asked), so it is one of the game's saves, not
            // always the last: it must read, be the local file's account's document, and be a save the game wrote to the
            // file (the file is read every few milliseconds and autosaves come a second or more apart, so each is seen).
            var serverCopies = ServerCopies(folder);
            var local = reader.Read(file) ?? "";
            int serverBad = 0, serverSame = 0, serverSeen = 0, serverUnknown = 0;
            foreach (var copy in serverCopies)
            {
                if (!reader.SameAccount(copy, local))
                    serverBad++;
                if (copy == local)
                    serverSame++;
                if (seenSet.Contains(copy))
                    serverSeen++;
                else if (!made.Contains(copy))
                    serverUnknown++;
            }
            var starts = StartsOnTheSave(folder);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game kills {done} in {clock.Elapsed.TotalSeconds:F0} s ({quits} of them quits): {written} distinct saves seen, unreadable {unreadable}, older {older}; server copies {serverCopies.Count}: not readable or not the account's {serverBad}, never in the file {serverUnknown}, seen in the file {serverSeen}, the file's last {serverSame}; the last start {(starts ? "reached its main screen" : "DID NOT reach its main screen")}"));
            return unreadable == 0 && older == 0 && serverBad == 0 && serverUnknown == 0 && starts ? 0 : 1;
        }
        finally
        {
            try
            {
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Process Start(string program, string folder, int frames, DateTime clockStart)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--headless", "--dev", "--clock-start", clockStart.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture), "--data", folder, "--culture", "en-US",
                     "--frames", frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static List<string> ServerCopies(string folder)
    {
        var copies = new List<string>();
        var database = Path.Combine(folder, "GameServer", "gameserver.db");
        if (!File.Exists(database))
            return copies;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM saves;";
        using var rows = command.ExecuteReader();
        while (rows.Read())
            copies.Add(rows.GetString(0));
        return copies;
    }

    private static bool StartsOnTheSave(string folder)
    {
        try
        {
            using var house = PlayedHouse.Open(folder, headless: true);
            return PlayedHouse.MainScreenUp();
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>The save file read as the game reads it: decoded with the settings' password and parsed as a save document.</summary>
    private sealed class SaveReader
    {
        private readonly AESDataEncoder _encoder;
        private readonly JsonSystem _json = new(new ClanMemberJsonCreationConverter(new ClanMemberFactory()));

        public SaveReader()
        {
            var content = ContentRoot.TryLocate() ?? throw new DirectoryNotFoundException("No content folder.");
            var save = SaveSettings.From(SettingsConfiguration.Build(Path.Combine(content.Path, "settings")));
            _encoder = new AESDataEncoder(save.Password, save.GetSaltBytes());
        }

        /// <summary>The document's text, or null when the file is missing or does not read.</summary>
        public string? Read(string file)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException)
            {
                return null;
            }
            try
            {
                var text = _encoder.DecodeData(bytes);
                return Parses(text) ? text : null;
            }
            catch (Exception e) when (e is CryptographicException or System.Text.DecoderFallbackException)
            {
                return null;
            }
        }

        /// <summary>Both texts read, with the same slots and the same current slot.</summary>
        public bool SameAccount(string text, string other)
        {
            var a = Document(text);
            var b = Document(other);
            return a is not null && b is not null && a.currentSlot == b.currentSlot && a.slots.Keys.Count == b.slots.Keys.Count
                && System.Linq.Enumerable.All(a.slots.Keys, b.slots.ContainsKey);
        }

        public bool Parses(string text) => Document(text) is not null;

        private SlotSystemPersistentModel? Document(string text)
        {
            try
            {
                return _json.DeserializeObject<SlotSystemPersistentModel>(text) is { slots.Count: > 0 } document ? document : null;
            }
            catch (Newtonsoft.Json.JsonException)
            {
                return null;
            }
        }
    }
}
