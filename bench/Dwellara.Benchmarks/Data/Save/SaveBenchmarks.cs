/*
 * Times AES encoding, encoding plus the local file write, and reading plus decoding over one
 * synthetic JSON document. Setup builds the text, the encoder and the controller, then saves once,
 * so the file that ReadAndDecode opens exists before any measurement. The benchmarks share that
 * text and path, and EncodeAndWrite puts the same content back on each call, so they can run in
 * any order. Cleanup deletes the temporary folder.
 */
using System;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Attributes;
using Dwellara.Data.Save;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Benchmarks.Data.Save;

/// <summary>Encoding and writing a save document of about 200 KB, as the autosave does.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _document = "";
    private string _folder = "";
    private string _path = "";
    private AESDataEncoder _encoder = null!;
    private SaveController _controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        _document = BuildDocument(200 * 1024);
        // The process id in the name keeps benchmark processes that run at the same time out of
        // each other's folders.
        _folder = Path.Combine(Path.GetTempPath(), "dwellara-save-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        _path = new SaveFileLocation(_folder).FilePath;
        _encoder = new AESDataEncoder("BenchmarkPassword001", Convert.FromHexString("00112233445566778a"));
        // The server save is never due, so only the local file is measured.
        _controller = new SaveController(_encoder, new SaveDoubles.Listener(), new SaveDoubles.Remote(), new SaveDoubles.Clock(), int.MaxValue,
            new MemoryPreferences(), new Log(CultureProvider.EnUs));
        _controller.Save(_document, _path, "Save.bytes", forceRemoteSave: false);
        Console.WriteLine($"// save document: {System.Text.Encoding.UTF8.GetByteCount(_document)} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public byte[] Encode() => _encoder.EncodeData(_document);

    [Benchmark]
    public void EncodeAndWrite() => _controller.Save(_document, _path, "Save.bytes", forceRemoteSave: false);

    [Benchmark]
    public string ReadAndDecode() => _encoder.DecodeData(File.ReadAllBytes(_path));

    // A document shaped like the save: slots with currency, rooms of placed decorations, quests and statistics.
    private static string BuildDocument(int targetBytes)
    {
        var slots = new JObject();
        var root = new JObject { ["slots"] = slots, ["currentSlot"] = "slot_0", ["gameTimeAnalyticsValid"] = true };
        // The whole tree is serialized again for each size check, which is affordable only because
        // this runs in setup. Length counts characters, which equal UTF-8 bytes here as the
        // content is plain ASCII. The size is tested before a slot is added, so the result is at
        // least targetBytes and overshoots by less than one slot.
        for (var s = 0; root.ToString(Formatting.None).Length < targetBytes; s++)
        {
            var decorations = new JArray();
            for (var d = 0; d < 150; d++)
            {
                // Values follow from d, so each run builds the same text. For d = 31: staticId
                // SOFA_14, x = 7, y = 2, rotation 270, state placed.
                decorations.Add(new JObject
                {
                    ["id"] = $"DECO_{s}_{d}", ["staticId"] = $"SOFA_{d % 17}", ["roomId"] = $"ROOM_{d % 5}",
                    ["x"] = d % 12, ["y"] = d / 12, ["rotation"] = d % 4 * 90, ["state"] = d % 3 == 0 ? "storage" : "placed",
                });
            }
            var quests = new JObject();
            for (var q = 0; q < 40; q++)
                quests[$"QUEST_{q}"] = new JObject { ["id"] = $"QUEST_{q}", ["progress"] = q * 3, ["claimed"] = q % 2 == 0 };
            slots[$"slot_{s}"] = new JObject
            {
                ["id"] = $"slot_{s}",
                ["timestamp"] = 1_700_000_000 + s,
                ["elapsedTime"] = 12345.5 + s,
                ["currency"] = new JObject { ["money"] = 1.5e9 + s, ["moneyPending"] = 0.0, ["accumulatedMoney"] = 3.25e9, ["lifetimeMoney"] = 7.5e9 },
                ["decoration"] = new JObject { ["decorations"] = decorations },
                ["quests"] = quests,
                ["statistics"] = new JObject { ["ints"] = new JObject { ["PARTIES"] = 12, ["PROMOTIONS"] = 4 } },
            };
        }
        return root.ToString(Formatting.None);
    }
}
