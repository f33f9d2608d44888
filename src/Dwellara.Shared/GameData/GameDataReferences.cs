/*
 * Validates a game-data document by walking its tables and collecting readable faults instead of
 * stopping at the first one. Check makes a Checker for the document, and Run calls the table
 * checks in a fixed order, which is also the order of the faults. General rules go through Ref,
 * SameLength and Pattern, while tables with rules of their own have a method each. These read the
 * JSON through Table, Ids, Rows, Text, Texts, Numbers and Number, which turn absent or wrongly
 * typed values into empty ones, so a malformed document leads to faults or defaults and not to
 * cast errors. Fault is where each line is added.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.Shared.GameData;

/// <summary>
/// Checks that the game's tables of a game-data document hold together: every id a row names is a row of the table
/// it names, parallel lists have equal lengths, curves cover their levels and colour indexes have no gaps. Each fault
/// is one line naming the table, the row and the field. Tables the document lacks are empty and pass.
/// </summary>
public static class GameDataReferences
{
    /// <summary>
    /// The room id of a starting decoration that is placed in no room; it is accepted without an
    /// entry in the area's "rooms".
    /// </summary>
    public const string StorageRoomId = "storage";

    // Ids of bonus stats a skill may raise, besides the per-area "STATUS_BONUS_{area}_PERC" and the effect words.
    private static readonly HashSet<string> BonusStats = new(StringComparer.Ordinal)
    {
        "WORK_BONUS_PERC", "GLOBAL_WORK_BONUS_PERC", "CLOTHES_REDUCTION_PERC", "DECORATION_REDUCTION_PERC",
        "HOUSE_REDUCTION_PERC", "STATUS_BONUS_PERC", "OUTOFGAME_IMPROVEMENT", "VIDEO_CURRENCY_BONUS_PERC",
        "POPULARITY_BONUS_PERC", "COFFE_SHOP_LEVEL", "SHOP_SALESMAN_LEVEL", "STYLIST_LEVEL", "MAILBOX_LEVEL",
    };

    /// <summary>
    /// Stats that name an effect and not a bonus. Researches tests for the first two before it
    /// looks in this set, because they also need an objectId.
    /// </summary>
    private static readonly HashSet<string> EffectWords = new(StringComparer.Ordinal)
    {
        "GET_DECORATION", "GET_CUSTOMIZATION", "HOUSE_UNLOCKED", "GLOBAL_CHARACTERS_UNLOCKED",
    };

    // Tables whose rows carry their own id, which must equal the row's key.
    private static readonly string[] IdentifiedTables =
    {
        "tiers", "researches", "jobs", "customizables", "customColors", "houses", "decorations", "decorationSets",
        "uniforms", "mentors", "shops", "status", "careerAreas", "boxGachas", "gachaOffers", "stylishOffers", "outfits",
        "partySystems", "partyLists", "parties", "dailyPrizes",
    };

    /// <summary>The faults of <paramref name="gameData"/> (the document's "gameData" object), in table order; empty when none.</summary>
    public static IReadOnlyList<string> Check(JObject gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        return new Checker(gameData).Run();
    }

    /// <summary>
    /// Serves a single Run: the list of faults is a field and is returned itself, so a second Run
    /// would add the same faults to it again.
    /// </summary>
    private sealed class Checker
    {
        private readonly JObject _data;
        private readonly List<string> _faults = new();

        public Checker(JObject data) => _data = data;

        public IReadOnlyList<string> Run()
        {
            foreach (var table in IdentifiedTables)
            {
                foreach (var (key, row) in Rows(table))
                {
                    // A row without an id, or with a null one, passes. An id of another type is a
                    // fault even if it looks alike, such as the number 5 under the key "5".
                    if (row["id"] is { Type: not JTokenType.Null } id && (id.Type != JTokenType.String || (string?)id != key))
                        Fault(table, key, "id", "is not the row's key");
                }
            }

            CareerAreas();
            Ref("jobs", "areaId", "careerAreas");
            Ref("jobs", "uniform", "uniforms");
            Ref("uniforms", "parts", "customizables");
            Ref("mentors", "parts", "customizables");
            Tiers();
            Researches();
            Ref("decorations", "set", "decorationSets");
            Ref("decorationSets", "area", "careerAreas");
            Ref("decorationSets", "gacha_id", "boxGachas", optional: true);
            Ref("shops", "firstDecorations", "decorations");
            Ref("customizables", "areaId", "careerAreas", optional: true);
            SameLength("customizables", "styleAttributes", "styleValues");
            Colours();
            Status();
            SameLength("videoCurrency", "probabilities", "minAmount", "maxAmount", "minSpawnDelay", "maxSpawnDelay",
                "minSpawnDelayNoAds", "maxSpawnDelayNoAds");
            BoxGachas();
            Ref("gachaOffers", "gachaId", "boxGachas");
            Ref("stylishOffers", "gachaOfferId", "gachaOffers", optional: true);
            Ref("stylishOffers", "decoSetId", "decorationSets");
            Ref("stylishOffers", "outfitId", "outfits");
            Ref("outfits", "parts", "customizables");
            PartySystems();
            Ref("partyLists", "area", "careerAreas");
            Ref("partyLists", "partyIdList", "parties");
            DailyPrizes();
            return _faults;
        }

        private void CareerAreas()
        {
            Ref("careerAreas", "houses", "houses");
            Ref("careerAreas", "tiers", "tiers", optional: true);
            Ref("careerAreas", "mentorId", "mentors");
            Pattern("careerAreas", "wall", "WALL");
            Pattern("careerAreas", "floor", "FLOOR");
            foreach (var (area, row) in Rows("careerAreas"))
            {
                var owned = new HashSet<string>(StringComparer.Ordinal);
                // Null when the area has no rooms or they cannot be read; the loops below then run
                // over nothing, and "storage" is the only roomId accepted.
                var rooms = Embedded(area, row, "rooms");
                var decorations = Embedded(area, row, "decorations")?["decorations"] as JObject;
                foreach (var entry in decorations?.Properties() ?? Enumerable.Empty<JProperty>())
                {
                    owned.Add(entry.Name);
                    var field = "decorations." + entry.Name;
                    var staticId = Text(entry.Value, "staticId");
                    if (!Ids("decorations").Contains(staticId ?? ""))
                        Missing("careerAreas", area, field + ".staticId", staticId, "decorations");
                    if (Text(entry.Value, "dynamicId") != entry.Name)
                        Fault("careerAreas", area, field + ".dynamicId", "is not the entry's key");
                    var room = Text(entry.Value, "roomId");
                    // The storage id is tested first because it has no entry in "rooms"; any other
                    // id must be a key there.
                    if (room != StorageRoomId && rooms?[room ?? ""] is null)
                        Fault("careerAreas", area, field + ".roomId", Quote(room) + " is neither \"storage\" nor a starting room");
                }

                foreach (var entry in rooms?.Properties() ?? Enumerable.Empty<JProperty>())
                {
                    var field = "rooms." + entry.Name;
                    if (Text(entry.Value, "id") != entry.Name)
                        Fault("careerAreas", area, field + ".id", "is not the entry's key");
                    CheckPattern("careerAreas", area, field + ".floorId", Text(entry.Value, "floorId"), "FLOOR");
                    CheckPattern("careerAreas", area, field + ".wallsId", Text(entry.Value, "wallsId"), "WALL");
                    // Checks the link from the room's side. If room "a" lists decoration "d" whose
                    // roomId is "b", the loop above accepts "d" as long as "b" exists, and the
                    // contradiction is reported here.
                    foreach (var placed in Texts(entry.Value["decorationList"]))
                    {
                        var decoration = decorations?[placed];
                        if (decoration is null)
                            Fault("careerAreas", area, field + ".decorationList", Quote(placed) + " is not a starting decoration");
                        else if (Text(decoration, "roomId") != entry.Name)
                            Fault("careerAreas", area, field + ".decorationList", Quote(placed) + " stands in another room");
                    }
                }
            }
        }

        /// <summary>
        /// Reads a field that holds either an object or a string with an object's JSON text. Absent
        /// and null give null without a fault, so the field is optional; anything else that is not
        /// an object gives null and a fault.
        /// </summary>
        private JObject? Embedded(string area, JObject row, string field)
        {
            var token = row[field];
            if (token is null || token.Type == JTokenType.Null)
                return null;
            if (token is JObject inline)
                return inline;
            // The catch is empty because text that fails to parse ends at the same fault below as
            // text such as "[1]", which parses but is no object.
            try
            {
                if (token.Type == JTokenType.String && JToken.Parse((string)token!) is JObject parsed)
                    return parsed;
            }
            catch (JsonException)
            {
            }

            Fault("careerAreas", area, field, "is not a JSON object");
            return null;
        }

        private void Tiers()
        {
            Ref("tiers", "areaId", "careerAreas");
            Ref("tiers", "researches", "researches", optional: true);
            Ref("tiers", "job", "jobs");
            // The order of a tier counts within its area only, so two areas may both have a tier
            // 1.
            foreach (var group in Rows("tiers").GroupBy(r => Text(r.Row, "areaId") ?? ""))
            {
                var seen = new HashSet<long>();
                foreach (var (id, row) in group)
                {
                    // Add returns false for a number already seen. A missing "tier" reads as 0, so
                    // two tiers of one area that both lack it count as a repeat. Gaps are
                    // accepted: 1, 2, 5 passes.
                    if (!seen.Add(Number(row, "tier")))
                        Fault("tiers", id, "tier", "repeats the order of another tier of " + Quote(group.Key));
                }
            }
        }

        private void Researches()
        {
            Ref("researches", "areaId", "careerAreas");
            var areas = Ids("careerAreas");
            foreach (var (id, row) in Rows("researches"))
            {
                // Two effects hand out an object, so their objectId must name a row of the
                // matching table. For other stats the objectId is not looked at, and the stat
                // itself must be known.
                var stat = Text(row, "statToImprove") ?? "";
                if (stat == "GET_DECORATION")
                    Ref("researches", id, row, "objectId", "decorations");
                else if (stat == "GET_CUSTOMIZATION")
                    Ref("researches", id, row, "objectId", "customizables");
                else if (!EffectWords.Contains(stat) && !BonusStats.Contains(stat) && !IsAreaStatusBonus(stat, areas))
                    Fault("researches", id, "statToImprove", Quote(stat) + " is neither a bonus stat nor an effect word");
                // A missing maxLevel reads as 0 and is reported here too.
                if (Number(row, "maxLevel") < 1)
                    Fault("researches", id, "maxLevel", "is below 1");
            }
        }

        /// <summary>
        /// Accepts a status bonus for one area: with an area "chef", "STATUS_BONUS_chef_PERC"
        /// passes. The length test must come before the slice. "STATUS_BONUS_PERC" has 17
        /// characters and matches both the prefix and the suffix, which share an underscore, so the
        /// slice would run from 13 to 12 and throw.
        /// </summary>
        private static bool IsAreaStatusBonus(string stat, HashSet<string> areas) =>
            stat.StartsWith("STATUS_BONUS_", StringComparison.Ordinal) && stat.EndsWith("_PERC", StringComparison.Ordinal)
            && stat.Length > "STATUS_BONUS__PERC".Length
            && areas.Contains(stat["STATUS_BONUS_".Length..^"_PERC".Length]);

        private void Colours()
        {
            foreach (var part in Rows("customColors").GroupBy(r => r.Row["colorPart"]?.ToString() ?? ""))
            {
                // The sorted indexes of a part with n colours must be exactly 0 to n-1, so each
                // must equal its position. With 0, 1, 3 the check stops at position 2 and names
                // the row with index 3, expected 2; with 0, 1, 1 it names the first row with index
                // 1, also expected 2.
                var indexes = part.Select(r => Number(r.Row, "textureIndex")).OrderBy(i => i).ToList();
                for (var i = 0; i < indexes.Count; i++)
                {
                    if (indexes[i] == i)
                        continue;
                    var row = part.First(r => Number(r.Row, "textureIndex") == indexes[i]);
                    Fault("customColors", row.Id, "textureIndex", "leaves a gap or repeats within colour part " + Quote(part.Key)
                                                                   + " (expected " + i.ToString(CultureInfo.InvariantCulture) + ")");
                    // One gap shifts the positions after it, so only the first mismatch of a part
                    // is reported.
                    break;
                }
            }
        }

        private void Status()
        {
            foreach (var (id, row) in Rows("status"))
            {
                var points = Numbers(row["points_per_level"]);
                // More entries than max_level are accepted; a missing max_level reads as 0 and
                // asks for none.
                if (points.Count < Number(row, "max_level"))
                    Fault("status", id, "points_per_level", "has fewer entries than max_level");
                // Zipping the list with itself moved by one pairs the neighbours: 0, 10, 5 gives
                // (0, 10) and (10, 5), and the second pair is the fault. Equal neighbours pass,
                // and a list of one entry or none has no pairs.
                if (points.Zip(points.Skip(1)).Any(p => p.Second < p.First))
                    Fault("status", id, "points_per_level", "is not ascending");
            }
        }

        private void BoxGachas()
        {
            SameLength("boxGachas", "prizeIds", "prizeWeights", "prizeTypes");
            foreach (var (id, row) in Rows("boxGachas"))
            {
                var ids = Texts(row["prizeIds"]).ToList();
                var types = Texts(row["prizeTypes"]).ToList();
                // Unequal lengths have been reported by SameLength already, so ids and types are
                // paired only as far as the shorter list goes.
                for (var i = 0; i < Math.Min(ids.Count, types.Count); i++)
                    Prize("boxGachas", id, "prizeIds", types[i], ids[i]);
                if (Numbers(row["gachaCost"]).Count == 0)
                    Fault("boxGachas", id, "gachaCost", "has no entry");
            }
        }

        private void PartySystems()
        {
            foreach (var (id, row) in Rows("partySystems"))
            {
                // The list must reach maxLevel and may go beyond it: with maxLevel 5, five prices
                // or more pass.
                if (Numbers(row["upgradePrices"]).Count < Number(row, "maxLevel"))
                    Fault("partySystems", id, "upgradePrices", "has fewer entries than maxLevel");
            }

            foreach (var (id, row) in Rows("parties"))
            {
                // Equal bounds pass, which allows a party for a single job level.
                if (Number(row, "minJobLevel") > Number(row, "maxJobLevel"))
                    Fault("parties", id, "minJobLevel", "is above maxJobLevel");
            }
        }

        private void DailyPrizes()
        {
            Ref("dailyPrizesList", "prizes", "dailyPrizes");
            var areas = Ids("careerAreas");
            foreach (var (key, row) in Rows("dailyPrizesList"))
            {
                // The rows of this table are keyed by career area, so the key is itself a
                // reference and is checked as one.
                if (!areas.Contains(key))
                    Fault("dailyPrizesList", key, "(key)", "is not a row of \"careerAreas\"");
                if (Text(row, "career") != key)
                    Fault("dailyPrizesList", key, "career", "is not the row's key");
            }

            Ref("dailyPrizes", "career", "careerAreas");
            foreach (var (id, row) in Rows("dailyPrizes"))
                Prize("dailyPrizes", id, "prizeId", Text(row, "prizeType"), Text(row, "prizeId"));
        }

        /// <summary>
        /// The prize type picks the table in which the id is looked up. With an unknown or missing
        /// type there is no table to search, so the type is reported and the id is not checked.
        /// </summary>
        private void Prize(string table, string id, string field, string? type, string? prizeId)
        {
            var target = type switch
            {
                "DECORATION" => "decorations",
                "CUSTOM_PART" => "customizables",
                _ => null,
            };
            if (target is null)
                Fault(table, id, field, "has the prize type " + Quote(type) + ", neither \"DECORATION\" nor \"CUSTOM_PART\"");
            else if (!Ids(target).Contains(prizeId ?? ""))
                Missing(table, id, field, prizeId, target);
        }

        private void Pattern(string table, string field, string type)
        {
            foreach (var (id, row) in Rows(table))
                CheckPattern(table, id, field, Text(row, field), type);
        }

        /// <summary>
        /// The id must name a decoration, whose type may be given as the word or as its number: for
        /// "FLOOR" both "FLOOR" and 1 pass. A decoration without a decorationType field passes as
        /// well.
        /// </summary>
        private void CheckPattern(string table, string id, string field, string? value, string type)
        {
            if (Table("decorations")[value ?? ""] is not JObject decoration)
                Missing(table, id, field, value, "decorations");
            else if (decoration["decorationType"]?.ToString() is { } kind && kind != type && kind != TypeNumber(type))
                Fault(table, id, field, Quote(value) + " is not a " + type + " decoration");
        }

        /// <summary>
        /// Callers pass only "FLOOR" and "WALL", so whatever is not "FLOOR" gets the number of
        /// "WALL". A third type would need its own case.
        /// </summary>
        private static string TypeNumber(string type) => type == "FLOOR" ? "1" : "2";

        private void Ref(string table, string field, string target, bool optional = false)
        {
            foreach (var (id, row) in Rows(table))
                Ref(table, id, row, field, target, optional);
        }

        private void Ref(string table, string id, JObject row, string field, string target, bool optional = false)
        {
            var token = row[field];
            var ids = Ids(target);
            // Absent, null, "" and "none" all mean that the row names nothing, which is a fault
            // unless the reference is optional.
            if (token is null || token.Type == JTokenType.Null || (token.Type == JTokenType.String && ((string?)token is "" or "none")))
            {
                if (!optional)
                    Fault(table, id, field, "is missing; it must name a row of " + Quote(target));
                return;
            }

            // The field may hold one id or a list of them. Each list entry must be a row, so
            // "none" inside a list is looked up like any other id, and an empty list has nothing
            // to fail. A single value that is not a string is compared by its text, so the number
            // 7 looks for the key "7".
            foreach (var value in token is JArray ? Texts(token) : new[] { token.ToString() })
            {
                if (!ids.Contains(value))
                    Missing(table, id, field, value, target);
            }
        }

        private void SameLength(string table, params string[] fields)
        {
            foreach (var (id, row) in Rows(table))
            {
                // A field that is absent or not a list counts as length 0. A row lacking all the
                // fields therefore passes, while one lacking the second of three lists with 4
                // entries is reported with (4, 0, 4).
                var lengths = fields.Select(f => (row[f] as JArray)?.Count ?? 0).ToList();
                if (lengths.Distinct().Count() > 1)
                    Fault(table, id, string.Join(", ", fields), "have different lengths (" + string.Join(", ", lengths) + ")");
            }
        }

        /// <summary>
        /// A missing table has no rows to check but also no ids, so a row elsewhere that names an
        /// id in it is still reported.
        /// </summary>
        private JObject Table(string name) => _data[name] as JObject ?? new JObject();

        /// <summary>
        /// Built from the property names on each call, so a key whose value is not an object still
        /// counts as an existing row. The comparison is case-sensitive.
        /// </summary>
        private HashSet<string> Ids(string table) => new(Table(table).Properties().Select(p => p.Name), StringComparer.Ordinal);

        /// <summary>
        /// The rows are produced lazily, and a value that is not an object is reported and skipped
        /// when the caller's loop reaches it, so later checks can rely on getting objects.
        /// </summary>
        private IEnumerable<(string Id, JObject Row)> Rows(string table)
        {
            foreach (var row in Table(table).Properties())
            {
                if (row.Value is JObject fields)
                    yield return (row.Name, fields);
                else
                    Fault(table, row.Name, "(row)", "is not an object");
            }
        }

        /// <summary>
        /// A value that is not a string gives null, just as an absent one does, so a number never
        /// matches a key through this method.
        /// </summary>
        private static string? Text(JToken row, string field) => row[field] is { Type: JTokenType.String } t ? (string?)t : null;

        /// <summary>
        /// Entries that are not strings are turned into text and not dropped, which keeps the
        /// positions of parallel lists such as prizeIds and prizeTypes in step.
        /// </summary>
        private static IEnumerable<string> Texts(JToken? list) =>
            list is JArray array ? array.Select(t => t.Type == JTokenType.String ? (string)t! : t.ToString()) : Array.Empty<string>();

        /// <summary>
        /// Entries that are not numbers are left out, so they count as missing where a caller
        /// compares the count with a level.
        /// </summary>
        private static List<double> Numbers(JToken? list) =>
            list is JArray array
                ? array.Where(t => t.Type is JTokenType.Integer or JTokenType.Float).Select(t => (double)t).ToList()
                : new List<double>();

        /// <summary>
        /// An absent or non-numeric field reads as 0, and a fraction is cut off: 2.9 becomes 2.
        /// </summary>
        private static long Number(JObject row, string field) =>
            row[field] is { Type: JTokenType.Integer or JTokenType.Float } t ? (long)(double)t : 0;

        private void Missing(string table, string id, string field, string? value, string target) =>
            Fault(table, id, field, "names " + Quote(value) + ", which is not a row of " + Quote(target));

        private void Fault(string table, string id, string field, string what) =>
            _faults.Add(Quote(table) + " row " + Quote(id) + " field " + Quote(field) + ": " + what);

        /// <summary>
        /// A null text is shown as an empty pair of quotes, so callers can pass on a missing value
        /// unchecked.
        /// </summary>
        private static string Quote(string? text) => "\"" + text + "\"";
    }
}
