/*
 * Compares two ways of saving the same slot document: as a string, and as UTF-8 bytes serialized
 * into a stream. Document builds the input from the stored career save, with extra slots and
 * furniture to give it size, and Controller supplies a SaveController for each path. The first
 * test requires identical files under several cultures. The second measures what a repeated save
 * from bytes allocates once its buffers have grown.
 */
using System;
using System.Globalization;
using System.IO;
using System.Text;
using Dwellara.Data.Save;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Game.Save;
using Dwellara.Kernel.Json;
using Dwellara.Template.Clans;
using Dwellara.Tests.Data.Save;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Game.Save;

/// <summary>A save written from the document's UTF-8 bytes is the very file the text path writes, and makes little garbage.</summary>
public sealed class SlotSaveBytesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly JsonSystem _json = new(new ClanMemberJsonCreationConverter(new ClanMemberFactory()));
    private readonly AESDataEncoder _encoder = AESDataEncoderTests.Golden();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("en-US", 1)]
    [InlineData("de-DE", 5)]
    [InlineData("fr-FR", 5)]
    public void TheBytesPath_WritesTheSameFile_AsTheTextPath(string culture, int slots)
    {
        var previous = CultureInfo.CurrentCulture;
        // German and French write decimals with a comma, so a number formatted by the current
        // culture would break the JSON. The culture belongs to the thread and is put back in the
        // finally block, or later tests on that thread would inherit it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var document = Document(slots);
            var text = _json.SerializeObject(document);
            using var utf8 = new MemoryStream();
            _json.SerializeObject(document, utf8);
            // GetBytes adds no byte order mark, so a mark written to the stream would show up here
            // as a difference.
            Assert.Equal(new UTF8Encoding(false).GetBytes(text), utf8.ToArray());

            var byText = Path.Combine(_folder.Path, "text", "Save.bytes");
            var byBytes = Path.Combine(_folder.Path, "bytes", "Save.bytes");
            Controller().Save(text, byText, "Save.bytes", forceRemoteSave: false);
            var controller = Controller();
            // Twice: the second save reuses the buffer the first one grew.
            controller.Save(new byte[] { (byte)'{', (byte)'}' }, byBytes, "Save.bytes", forceRemoteSave: false);
            // GetBuffer returns the stream's array without a copy, but that array can be longer
            // than the document, so the span is cut to Length.
            controller.Save(new ReadOnlySpan<byte>(utf8.GetBuffer(), 0, (int)utf8.Length), byBytes, "Save.bytes", forceRemoteSave: false);

            Assert.Equal(File.ReadAllBytes(byText), File.ReadAllBytes(byBytes));
            // Equal files could still be equally wrong, so the bytes are also decoded back to the
            // source text.
            Assert.Equal(text, _encoder.DecodeData(File.ReadAllBytes(byBytes)));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void AFullSave_FromBytes_AllocatesLessThanTwiceTheDocument()
    {
        var document = Document(5);
        var path = Path.Combine(_folder.Path, "Save.bytes");
        var controller = Controller();
        using var utf8 = new MemoryStream();
        void Save()
        {
            // Empties the stream but keeps its capacity. Without this, each document would be
            // appended to the last one.
            utf8.SetLength(0);
            _json.SerializeObject(document, utf8);
            controller.Save(new ReadOnlySpan<byte>(utf8.GetBuffer(), 0, (int)utf8.Length), path, "Save.bytes", forceRemoteSave: false);
        }
        // Two unmeasured saves let buffers grow and one-time setup finish, so that the third shows
        // the steady cost.
        Save();
        Save();

        // Counts this thread's allocations, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Save();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The text path made the text (two bytes a character), its UTF-8 bytes and the cipher text every time.
        Assert.True(allocated < 2 * utf8.Length, $"{allocated} B allocated for a {utf8.Length} B document");
    }

    private SaveController Controller() =>
        new(_encoder, new RecordingListener(), new HeldRemoteService(), new ManualSaveTimeReader { Now = 1_700_000_000 }, int.MaxValue,
            new MemoryPreferences(), new CapturingLog());

    /// <summary>The stored career save, its slot copied to as many slots, with a name outside ASCII (a pair of surrogates too).</summary>
    private SlotSystemPersistentModel Document(int slots)
    {
        var document = _json.DeserializeObject<SlotSystemPersistentModel>(SlotSaveTextTests.CareerSave)!;
        // Taken before any furniture is added. Parsing this text anew for each slot gives copies
        // that share no objects.
        var slotText = _json.SerializeObject(document.slots["slot_0"]);
        for (var i = 1; i < slots; i++)
        {
            var id = "slot_" + i.ToString(CultureInfo.InvariantCulture);
            var slot = _json.DeserializeObject<SlotPersistentModel>(slotText)!;
            slot.id = id;
            // Gives a fraction that must be written in full: slot 1 gets 1500000000.333…
            slot.currency!.money = 1.5e9 + i / 3.0;
            document.slots[id] = slot;
        }
        // A furnished house in every slot, as a player's save has after a while.
        foreach (var slot in document.slots.Values)
        {
            for (var d = 0; d < 180; d++)
            {
                // Numbering starts at 1 because the stored save already has KITCHEN_COZY_CHAIR_0.
                // The chairs stand in rows of eight: d = 13 gives x = 5 * 0.5 = 2.5, z = 1 * -0.37
                // and a turn of 90 degrees.
                var dynamicId = "KITCHEN_COZY_CHAIR_" + (d + 1).ToString(CultureInfo.InvariantCulture);
                slot.decoration!.decorations[dynamicId] = new DecorationPersistentModel
                {
                    dynamicId = dynamicId, staticId = "KITCHEN_COZY_CHAIR", roomId = "LIVING_ROOM",
                    position = new(d % 8 * 0.5f, 0f, d / 8 * -0.37f), rotationEuler = new(0f, d % 4 * 90f, 0f),
                };
                slot.localHouse!.rooms["LIVING_ROOM"].decorationList.Add(dynamicId);
            }
        }
        // Characters and bytes differ in number here: the curly apostrophe takes three UTF-8 bytes
        // and the house four, while the plain quotes need a JSON escape.
        document.slots["slot_0"].lastGachaOfferShown = "Zoë’s \"offer\" 🏠 \u00e9\u0301";
        return document;
    }
}
