/*
 * Gathers the localisation keys that a given set of game data calls for, so that they can be
 * listed in one go. Small builder methods define how a key is formed from an id or an enum member,
 * and For uses them together with the fixed lists and the rows of the data model. It adds the keys
 * group by group, fixed ones first, and removes repeats at the end. Nothing is looked up here: the
 * result is only pairs of sheet and key.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Dwellara.Game.GameData;

/// <summary>
/// The localisation keys the game and its screens look up, each with its sheet: the keys built from the game data's
/// rows (names of jobs, skills, stats, decorations, parts, parties, areas, quests) and the fixed ones of the screens.
/// </summary>
public static class GameTextKeys
{
    public const string UISheet = "UI";
    public const string QuestSheet = "QUEST";
    public const string NativeSheet = "NATIVE";

    /// <summary>
    /// The id is joined as it stands, with no change of case: area a1 gives UI_CAREER_a1. Changing
    /// an area id therefore changes its four keys.
    /// </summary>
    public static string CareerName(string areaId) => "UI_CAREER_" + areaId;
    public static string CareerDescription(string areaId) => "UI_CAREER_DESCRIPTION_" + areaId;
    public static string MentorTitle(string areaId) => "UI_MENTOR_TITLE_" + areaId;
    public static string MentorDescription(string areaId) => "UI_MENTOR_DESC_" + areaId;
    /// <summary>
    /// The enum member's name goes into the key, not its number: HEAD gives
    /// UI_CUSTOMIZATION_HEAD_TAB. Renaming a member changes the key, and the next two builders work
    /// the same way.
    /// </summary>
    public static string CustomizationTab(CustomPartStaticModel.eType type) => "UI_CUSTOMIZATION_" + type + "_TAB";
    public static string DecorationTab(DecorationStaticModel.eDecorationType type) => "UI_DECORATION_" + type + "_TAB";
    public static string RoomEditorFilter(DecorationStaticModel.eFilterType filter) => "UI_ROOMEDITOR_FILTER_" + filter;
    public static string Featured(string featured) => "UI_" + featured;

    /// <summary>A decoration set's line in the shop's purchase popup, sheet "DECORATIONS".</summary>
    public static string DecorationSetDescription(string setId) => setId + "_DESCRIPTION";

    /// <summary>The reminders of the local notifications; each has a "_TITLE" and a "_TICKER" text in sheet "NATIVE".</summary>
    public static readonly IReadOnlyList<string> Notifications = new[] { "ROBOT", "VIDEO_X2", "VIDEO_GEM_REWARD", "PARTY_READY" };

    /// <summary>Keys of sheet "UI" that the screens name as they stand.</summary>
    public static readonly IReadOnlyList<string> FixedUIKeys = new[]
    {
        "UI_ERROR_TITLE", "UI_ERROR_DESCRIPTION", "UI_LABEL_POPUP_TITLE", "UI_RESTORE_PURCHASES_SUCCESS_DESC",
        "UI_CHAR_SELECTION_LOCKED_INFO", "UI_CHAR_SELECTION_LAST_LOCKED_INFO", "UI_COMING_SOON",
        "UI_CURRENT_LOOK_DIALOG_PERFECT", "UI_CURRENT_LOOK_DIALOG_NORMAL", "UI_CURRENT_LOOK_DIALOG_POOR", "UI_CURRENT_LOOK_POINTS",
        "UI_CUSTOMIZATION_CONFIRM_EXIT_DESC", "UI_CUSTOMIZATION_HEAD_MENU", "UI_CUSTOMIZATION_BODY_MENU",
        "UI_DAILY_POPUP_CASH", "UI_DAILY_POPUP_DAY_FORMAT", "UI_DECORATION_BELONG",
        "UI_DECO_GACHA_OFFER_TITLE", "UI_DECO_GACHA_ORDER_LABEL", "UI_DECO_GACHA_TITLE",
        "UI_HOUSE_HIDE_DESCRIPTION", "UI_HOUSE_HIDE_LAST_DESCRIPTION", "UI_HOUSE_LOCKED_DESCRIPTION", "UI_HOUSE_NEW_SETS_LABEL",
        "UI_LEVEL_X", "UI_MAX", "UI_MENTOR_REWARD", "UI_MULTIPLY_EARNINGS_DESC", "UI_MULTIPLY_MAX_TIME", "UI_MULTIPLY_OBTAIN_GEMPACK",
        "UI_PARTY_CURRENT_POINTS_FORMAT", "UI_PARTY_REQUIRED_STYLE_FORMAT", "UI_QUEST_DIALOG_COMPLETED", "UI_QUEST_DIALOG_NEW",
        "UI_QUIT_TITLE", "UI_QUIT_DESC", "UI_REVIEW_TITLE", "UI_REVIEW_DESCRIPTION", "UI_LOGOUT_ANDROID_TITLE",
        "UI_LOGOUT_ANDROID_DESCRIPTION", "UI_SETTINGS_ALREADY_LINKED_MESSAGE", "UI_SETTINGS_FAIL_LINKED_MESSAGE",
        "UI_SETTINGS_SUCCESS_LINKED_MESSAGE", "UI_SETTINGS_SOCIAL_ANDROID_DESC", "UI_SHOP_GEMS_AMOUNT", "UI_SHOP_MENTOR_DESC",
        "UI_SHOP_ROBOT_DESC", "UI_SHOP_OFFER_CLOTHES_COUNT", "UI_SHOP_OFFER_DECO_COUNT", "UI_SHOP_OFFER_DECO_FORMAT",
        "UI_STATS_POPUP_STATUS_BONUS", "UI_WELCOME_INCOME_BUTTON", "UI_WELCOME_MAX_TIME", "UI_WELCOME_MULTIPLIED_LABEL",
        "UI_WELCOME_ROBOT_DESC", "UI_WELCOME_ROBOT_INCOME", "UI_WELCOME_ROBOT_HIRE", "UI_SHOP_GEMS_TAB", "UI_SHOP_OFFERS_TAB",
        "UI_LOGIN_ERROR_MESSAGE", "UI_LOGIN_ERROR_FORMAT", "UI_PROXY_ERROR",
    };

    /// <summary>Every (sheet, key) the game looks up for this game data, each once, in a stable order.</summary>
    public static IReadOnlyList<(string Sheet, string Key)> For(DwellaraGameStaticModel data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var keys = new List<(string, string)>();
        keys.AddRange(FixedUIKeys.Select(k => (UISheet, k)));
        // Enum.GetValues returns the members in the order of their numbers, which keeps the list
        // stable, and a member added to an enum gets its key without a change here. The three
        // enums give 10 + 3 + 10 = 23 keys.
        keys.AddRange(Enum.GetValues<CustomPartStaticModel.eType>().Select(t => (UISheet, CustomizationTab(t))));
        keys.AddRange(Enum.GetValues<DecorationStaticModel.eDecorationType>().Select(t => (UISheet, DecorationTab(t))));
        keys.AddRange(Enum.GetValues<DecorationStaticModel.eFilterType>().Select(f => (UISheet, RoomEditorFilter(f))));
        // Four names with two texts each give 8 keys, such as ROBOT_TITLE and ROBOT_TICKER; the
        // bare name is not a key.
        keys.AddRange(Notifications.SelectMany(n => new[] { (NativeSheet, n + "_TITLE"), (NativeSheet, n + "_TICKER") }));
        foreach (var area in data.GetCareerAreas().Keys)
        {
            keys.Add((UISheet, CareerName(area)));
            keys.Add((UISheet, CareerDescription(area)));
            keys.Add((UISheet, MentorTitle(area)));
            keys.Add((UISheet, MentorDescription(area)));
        }

        foreach (var job in data.GetJobs().Values)
        {
            keys.Add((JobStaticModel.TextSheet, job.NameKey));
            keys.Add((JobStaticModel.TextSheet, job.DescriptionKey));
        }

        // A skill draws on two sheets, and skills that share a stat add the same pair again, which
        // the Distinct at the end folds into one.
        foreach (var skill in data.GetResearches().Values)
        {
            keys.Add((ResearchStaticModel.TextSheet, skill.NameKey));
            keys.Add((ResearchStaticModel.TextSheet, skill.DescriptionKey));
            keys.Add((ResearchStaticModel.StatsSheet, skill.StatNameKey));
        }

        // From here to the parties the table's own keys serve as text keys, so the rows are not
        // read.
        keys.AddRange(data.GetDecorations().Keys.Select(id => (DecorationStaticModel.TextSheet, id)));
        keys.AddRange(data.GetDecorationSets().Keys.Select(id => (DecorationStaticModel.TextSheet, id)));
        // Sets share the decorations' sheet: a set S1 asks there for S1 as its name and for
        // S1_DESCRIPTION.
        keys.AddRange(data.GetDecorationSets().Keys.Select(id => (DecorationStaticModel.TextSheet, DecorationSetDescription(id))));
        keys.AddRange(data.GetCustomParts().Keys.Select(id => (CustomPartStaticModel.TextSheet, id)));
        keys.AddRange(data.GetOutfitStaticModels().Keys.Select(id => (OutfitStaticModel.TextSheet, id)));
        keys.AddRange(data.GetPartyStaticModels().Keys.Select(id => (PartyStaticModel.TextSheet, id)));
        foreach (var offer in data.GetGachaOfferStaticModels().Values)
        {
            // An offer without a name key adds nothing; one whose nameSheet is null falls back to
            // sheet "UI".
            if (!string.IsNullOrEmpty(offer.nameKey))
                keys.Add((offer.nameSheet ?? UISheet, offer.nameKey));
        }

        foreach (var inApp in data.inApps.Values)
        {
            // The null-conditional access lets a null row pass as one without a featured text, so
            // it is skipped instead of throwing.
            if (!string.IsNullOrEmpty(inApp?.featured))
                keys.Add((UISheet, Featured(inApp.featured)));
        }

        foreach (var quest in data.quests.Values)
        {
            // The description is the base of both quest keys, so without one there is nothing to
            // ask for; an empty one would otherwise add a bare "_DESC".
            if (string.IsNullOrEmpty(quest?.description))
                continue;
            keys.Add((QuestSheet, quest.description));
            keys.Add((QuestSheet, quest.description + "_DESC"));
        }

        // Pairs compare by sheet and key together, so the same key in two sheets stays twice. A
        // product featured as MAX gives UI_MAX, which the fixed keys already hold, and it is
        // listed once.
        return keys.Distinct().ToList();
    }
}
