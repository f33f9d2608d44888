/*
 * Measures the stages of saving a large slot document, alone and together: JSON serialization, AES
 * encoding and the write to disk. Setup builds the document once, then prepares its text and its
 * encoded bytes, so a benchmark of one stage doesn't pay for the stages before it. Two full saves
 * go through the same controller to the same path, one passing a string and the other UTF-8 bytes
 * from a reused stream. The baseline only writes the prepared bytes, which shows how much of a
 * save is the disk.
 */
using System;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Attributes;
using Dwellara.Data.Currency;
using Dwellara.Data.Quests;
using Dwellara.Data.Save;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Game.Save;
using Dwellara.Kernel.Json;
using Dwellara.Template.Clans;

namespace Dwellara.Benchmarks.Game.Save;

/// <summary>
/// The autosave of a full save document (five characters, each with a furnished house, a career, quests, a shop and
/// statistics): the game's JSON, the AES encoder and the save library's durable write, next to the bare steps. The text
/// path (SerializeEncodeAndWrite) is the save as it was; the bytes path is the save as the slot system makes it.
/// </summary>
[MemoryDiagnoser]
public class SlotSaveBenchmarks
{
    /// <summary>
    /// These sizes multiply: 5 characters × 6 rooms × 30 decorations make 900 decorations in the
    /// document.
    /// </summary>
    private const int Characters = 5;
    private const int RoomsPerHouse = 6;
    private const int DecorationsPerRoom = 30;

    private JsonSystem _json = null!;
    private Newtonsoft.Json.JsonSerializer _perValue = null!;
    private SlotSystemPersistentModel _document = null!;
    private string _text = "";
    private byte[] _bytes = Array.Empty<byte>();
    private string _folder = "";
    private string _path = "";
    private string _barePath = "";
    private AESDataEncoder _encoder = null!;
    private SaveController _controller = null!;
    /// <summary>
    /// Kept between calls so that its buffer, once grown to the document's size, is used again
    /// without a new allocation.
    /// </summary>
    private readonly MemoryStream _utf8 = new();

    [GlobalSetup]
    public void Setup()
    {
        _json = new JsonSystem(new ClanMemberJsonCreationConverter(new ClanMemberFactory()));
        _document = BuildDocument();
        // A second serializer with an explicit converter list, used only by
        // SerializeAskingEveryConverter for comparison with JsonSystem.
        _perValue = Dwellara.Shared.Protocol.WireJson.CreateSerializer(Dwellara.Shared.Protocol.WireJson.CreateSettings(new Newtonsoft.Json.JsonConverter[]
        {
            new DynamicArrayConverter(), new Dwellara.Shared.Protocol.UnixDateTimeConverter(), new Vector2Converter(), new Vector3Converter(),
            new IntReactivePropertyConverter(), new StringReactivePropertyConverter(), new ClanMemberJsonCreationConverter(new ClanMemberFactory()).Converter,
        }));
        _text = _json.SerializeObject(_document);
        _folder = Path.Combine(Path.GetTempPath(), "dwellara-slot-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        _path = new SaveFileLocation(_folder).FilePath;
        // The bare file lies in the same folder as the save, so both writes go to the same disk.
        _barePath = Path.Combine(_folder, "bare.bytes");
        _encoder = new AESDataEncoder("BenchmarkPassword001", Convert.FromHexString("00112233445566778a"));
        _bytes = _encoder.EncodeData(_text);
        // The server save is never due, so only the local file is measured.
        _controller = new SaveController(_encoder, new SaveDoubles.Listener(), new SaveDoubles.Remote(), new SaveDoubles.Clock(), int.MaxValue,
            new MemoryPreferences(), new Log(CultureProvider.EnUs));
        // This first save also matters to BareDurableWrite: FileStream doesn't create missing
        // folders, so _folder has to exist before that benchmark runs.
        _controller.Save(_text, _path, SlotSystem.SAVE_FILE_NAME, forceRemoteSave: false);
        Console.WriteLine($"// full save document: {_text.Length} characters, {_bytes.Length} bytes encoded");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>What the slot system does on every save: serialize, encode, write beside the file, move over it.</summary>
    [Benchmark]
    public void SerializeEncodeAndWrite() => _controller.Save(_json.SerializeObject(_document), _path, SlotSystem.SAVE_FILE_NAME, false);

    /// <summary>What the slot system does now: serialized into a kept buffer's UTF-8 bytes, encoded into another, written from it.</summary>
    [Benchmark]
    public void SerializeEncodeAndWriteFromBytes()
    {
        // SetLength(0) empties the stream and moves its position back to the start, but keeps the
        // buffer. Without it, each call would append another copy of the document.
        _utf8.SetLength(0);
        _json.SerializeObject(_document, _utf8);
        // GetBuffer returns the whole internal array without copying, including unused space or
        // old bytes past the end, so the span is cut to Length. The span is valid only until the
        // stream is written again, so the save has to be done with it by the time the next call
        // starts.
        _controller.Save(new ReadOnlySpan<byte>(_utf8.GetBuffer(), 0, (int)_utf8.Length), _path, SlotSystem.SAVE_FILE_NAME, false);
    }

    [Benchmark]
    public string Serialize() => _json.SerializeObject(_document);

    /// <summary>The same text by the serializer's own converter list, every converter asked for every value, into a growing buffer.</summary>
    [Benchmark]
    public string SerializeAskingEveryConverter() => Dwellara.Shared.Protocol.WireJson.Serialize(_perValue, _document);

    [Benchmark]
    public byte[] Encode() => _encoder.EncodeData(_text);

    /// <summary>The physical floor: the same bytes written and flushed to disk, nothing else.</summary>
    [Benchmark(Baseline = true)]
    public void BareDurableWrite()
    {
        // FileMode.Create truncates the existing file, so each call writes the full content and
        // the file doesn't grow.
        using var stream = new FileStream(_barePath, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(_bytes);
        // A plain Flush may leave the data in the operating system's cache; flushToDisk waits
        // until it is handed to the device, which is the cost being measured.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Builds the document from loop counters alone, without random values or the clock, so its
    /// content is the same in each run and results can be compared. The currentSlot value has to
    /// match one of the slot ids made below.
    /// </summary>
    private static SlotSystemPersistentModel BuildDocument()
    {
        var document = new SlotSystemPersistentModel { currentSlot = "slot_0", gameTimeAnalyticsValid = true, registerVersion = 1.25f };
        for (var s = 0; s < Characters; s++)
        {
            var id = "slot_" + s.ToString(CultureInfo.InvariantCulture);
            var house = new HousePersistentModel { id = $"HOUSE_{s}_2" };
            var decoration = new DecorationSystemPersistentModel();
            for (var r = 0; r < RoomsPerHouse; r++)
            {
                var room = new RoomPersistentModel { id = $"ROOM_{r}", floorId = $"FLOOR_{r % 4}", wallsId = $"WALL_{r % 3}" };
                for (var d = 0; d < DecorationsPerRoom; d++)
                {
                    var dynamicId = $"DECO_{s}_{r}_{d}";
                    // A decoration is recorded twice, as an id in its room's list and as an entry
                    // under that id in the dictionary, and its roomId points back to the room. The
                    // three have to agree.
                    room.decorationList.Add(dynamicId);
                    // Pieces stand in rows of eight, half a unit apart; d / 8 is an integer
                    // division. For d = 29, x is 2.5, z is -1.5 and the rotation is 90 degrees.
                    decoration.decorations[dynamicId] = new DecorationPersistentModel
                    {
                        dynamicId = dynamicId, staticId = $"SOFA_{d % 17}", roomId = room.id,
                        position = new(d % 8 * 0.5f, 0, d / 8 * -0.5f), rotationEuler = new(0, d % 4 * 90, 0),
                        activeShadows = { 0, 1 },
                    };
                }
                house.rooms[room.id] = room;
            }
            var career = new CareerPersistentModel { areaId = $"AREA_{s}", currentTierIndex = 3 };
            // Four tiers with eight researches each, at levels 0 to 7, add 32 research entries per
            // character.
            for (var t = 0; t < 4; t++)
            {
                var tier = new TierPersistentModel { staticId = $"TIER_{s}_{t}" };
                for (var q = 0; q < 8; q++)
                    tier.researches[$"RESEARCH_{t}_{q}"] = new ResearchPersistentModel { staticId = $"RESEARCH_{t}_{q}", level = q };
                career.unlockedTiers.Add(tier);
            }
            var slot = new SlotPersistentModel
            {
                id = id, timestamp = 1_800_000_000 + s, elapsedTime = 86_400.5f * (s + 1),
                currency = new CurrencySaveModel { money = 1.5e9 + s, accumulatedMoney = 3.25e9, lifetimeMoney = 7.5e9 },
                localHouse = house, decoration = decoration, career = career,
                customization = new CustomizationPersistentModel(),
                customizationInventory = new CustomizationInventoryPersistentModel(),
                statistics = new StatisticsSaveModel(),
                shopPersistentModel = new ShopPersistentModel { staticId = ShopPersistentModel.FirstShopId, populationTimestamp = 1_800_000_000 },
            };
            // Dresses the character in the slot system's own starting look, so the customization
            // part holds real placements and parts.
            foreach (var (placement, part) in SlotSystem.StartingLook)
                slot.customization.equippedCustomizables[placement] = part;
            for (var p = 0; p < 60; p++)
                slot.customizationInventory.customParts.Add($"PART_{p}");
            for (var q = 0; q < 40; q++)
            {
                var questId = $"QUEST_{q}";
                // The quests dictionary is not set in the initializer above, so this relies on the
                // slot model creating it. For q = 5 the template is TEMPLATE_5 and the progress is
                // 5 and 10.
                slot.quests![questId] = new QuestDynamicModel { id = questId, template_id = $"TEMPLATE_{q % 7}", start_time = 1_800_000_000, progress = new() { q, q * 2 } };
                slot.shopPersistentModel.decoration[$"SHOP_DECO_{q}"] = q % 2 == 0;
                slot.statistics.intValues[$"STAT_{q}"] = q * 11;
            }
            document.slots[id] = slot;
        }
        return document;
    }
}
