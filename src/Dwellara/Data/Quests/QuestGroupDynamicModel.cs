using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>The player's state of one quest group; the first quest id is the current quest.</summary>
public class QuestGroupDynamicModel
{
    public string? id;
    public string? template_id;
    public int start_date;
    public int end_date;
    public List<string>? quests;
}
