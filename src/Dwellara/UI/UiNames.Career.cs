namespace Dwellara.UI;

/// <summary>The names of the career screens' elements, and of the header's popularity slot.</summary>
public static partial class UiNames
{
    public const string MainMenuCareer = "MainMenu.Career";

    public const string HeaderPopularity = Header + ".Popularity";
    public const string HeaderPopularityIcon = Header + ".PopularityIcon";
    public const string HeaderPopularityLabel = Header + ".PopularityLabel";

    public const string CareerMenu = "CareerMenu";
    public const string CareerMenuContent = CareerMenu + ".Content";
    public const string CareerMenuClose = CareerMenu + ".Close";
    public const string CareerMenuTitle = CareerMenu + ".Title";
    public const string CareerMenuJob = CareerMenu + ".Job";
    public const string CareerMenuStatus = CareerMenu + ".Status";
    public const string CareerMenuTabs = CareerMenu + ".Tabs";
    public const string CareerMenuProgress = CareerMenu + ".Progress";
    public const string CareerMenuPage = CareerMenu + ".Page";
    public const string CareerMenuViewport = CareerMenu + ".Viewport";
    public const string CareerMenuPromotion = CareerMenu + ".Promotion";
    public const string CareerMenuPromote = CareerMenu + ".Promote";
    public const string CareerMenuTemplates = CareerMenu + ".Templates";
    public const string CareerMenuSkillPrefix = CareerMenu + ".Skill.";
    public const string CareerMenuTabPrefix = CareerMenu + ".Tab.";

    /// <summary>A skill's widget on the page, by research id.</summary>
    public static string CareerMenuSkill(string researchId) => CareerMenuSkillPrefix + researchId;

    /// <summary>The price button of a skill on the page, by research id.</summary>
    public static string CareerMenuSkillBuy(string researchId) => CareerMenuSkill(researchId) + ".Buy";

    /// <summary>The price button of the page's first skill still to buy, whatever the career (the first tutorial's skill).</summary>
    public const string CareerMenuFirstSkillBuy = CareerMenu + ".FirstSkill.Buy";

    /// <summary>A level's tab, by tab id ("LEVEL_0" ...).</summary>
    public static string CareerMenuTab(string tabId) => CareerMenuTabPrefix + tabId;

    public const string CareerSelector = "CareerSelectorMenu";
    public const string CareerSelectorContent = CareerSelector + ".Content";
    public const string CareerSelectorTitle = CareerSelector + ".Title";
    public const string CareerSelectorGrid = CareerSelector + ".Grid";
    public const string CareerSelectorPanel = CareerSelector + ".Panel";
    public const string CareerSelectorPanelTitle = CareerSelectorPanel + ".Title";
    public const string CareerSelectorPanelDescription = CareerSelectorPanel + ".Description";
    public const string CareerSelectorPanelIcon = CareerSelectorPanel + ".Icon";
    public const string CareerSelectorPanelStillLife = CareerSelectorPanel + ".StillLife";
    public const string CareerSelectorAccept = CareerSelector + ".Accept";
    public const string CareerSelectorCancel = CareerSelector + ".Cancel";
    public const string CareerSelectorAreaPrefix = CareerSelector + ".Area.";

    /// <summary>An area's button on the selector's grid, by area id.</summary>
    public static string CareerSelectorArea(string areaId) => CareerSelectorAreaPrefix + areaId;

    public const string NewJobRender = "NewJobPopup.Render";
}
