namespace Dwellara.Game.GameData;

/// <summary>The job of one tier; its name and description are "JB_" + id + "_NAME" / "_DESC" in sheet "JOBS".</summary>
public class JobStaticModel
{
    public const string TextSheet = "JOBS";

    public string? id;
    public string? areaId;
    public string? iconName;
    public int tier;

    /// <summary>Money per in-game hour before bonuses.</summary>
    public double baseSalary;

    public string? uniform;

    public string NameKey => "JB_" + id + "_NAME";
    public string DescriptionKey => "JB_" + id + "_DESC";
}
