using Dwellara.Engine.Mathematics;
using Dwellara.Kernel.Utils;

namespace Dwellara.Kernel.Tasks;

/// <summary>The application settings read by many subsystems.</summary>
public sealed class GameSettings
{
    /// <summary>The version sent with every server call and shown as "v" + number in the settings screen.</summary>
    public float APP_VERSION = 0.1f;

    public string APP_NAME = "Game template";

    /// <summary>The store page the update alerts and the review prompt open.</summary>
    public string URL_GOOGLE_PLAY = "";

    public string URL_APPSTORE = "";

    public string GOOGLE_SENDER_ID = "";

    /// <summary>Skips every tutorial in a development build.</summary>
    public bool TUTORIAL_DISABLED;

    public bool DISABLE_LOGS;

    /// <summary>Keeps the template quests from adding received quests to their registries.</summary>
    public bool DISABLE_REBUILD_WAREHOUSES_IN_QUESTS;

    /// <summary>Seconds the template clan system keeps clan details.</summary>
    public int CLANS_CACHE_EXPIRATION_TIME = 60;

    public Color32 NOTIFICATION_ICON_BACKGROUND_COLOR = new(0, 0, 0, 255);
}
