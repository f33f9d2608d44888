using System.Collections.Generic;

namespace Dwellara.Data.Quests;

/// <summary>A quest definition; the four goal lists are parallel, one entry per goal.</summary>
public class QuestStaticModel
{
    public string? id;
    public bool resolved_at_server;
    public string? description;
    public List<string>? reward_resource;
    public List<int>? reward_amount;
    public List<string>? goal_check;
    public List<string>? goal_context;
    public List<string>? goal_parameter;
    public List<int>? goal_value;
    public string? reward_gacha;
    public string? reward_chest;
    public int xp;
}
