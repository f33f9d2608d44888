using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>A quest-group definition; dates are server time in Unix seconds.</summary>
public class QuestGroupStaticModel
{
    public string? id;
    public int start_date;
    public int end_date;
    public bool active_on_register;
    public int active_quests;
    public string? manager;
    public List<string>? quests;
    public string? manager_parameter;
}
