using System.Collections.Generic;

namespace Dwellara.Data.Models;

/// <summary>The single configuration row of the game data (id "config"); field names are the JSON keys.</summary>
public class ConfigurationStaticModel
{
    public bool evolution_reset;
    public bool video_ads_enabled;
    public int max_daily_video_ads;
    public List<string>? video_ad_providers_order;
    public float required_version;
    public int max_history_messages;
    public string? clan_creation_resource;
    public int clan_creation_resource_amount;
    public int clan_creation_min_level;
    public int clan_join_min_hours;
    public int clan_expel_min_hours;
    public int clan_max_members;
    public List<string>? gift_resources;
    public List<string>? gift_values;
}
