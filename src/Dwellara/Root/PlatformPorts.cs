using Dwellara.Data.Models;
using Dwellara.Engine.Application;
using Dwellara.Engine.Devices.AdvertisingId;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Web;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Root;

/// <summary>
/// What a platform gives a real run beyond the engine ports: its settings, content, HTTP transport and device
/// services. The platform binds the device journal and callback queue itself.
/// </summary>
public sealed record PlatformPorts
{
    public required IConfiguration Configuration { get; init; }

    /// <summary>The game-data documents shipped with the game (content/gamedata).</summary>
    public required IBuiltInTextResources BuiltInTexts { get; init; }

    public required IWebTransport Transport { get; init; }

    /// <summary>The platform games service; on the desktop, the local profile.</summary>
    public required IGamesService GamesService { get; init; }

    public required IAdvertisingIdService AdvertisingId { get; init; }

    /// <summary>The application facade: a development build sends analytics only when the settings ask for it.</summary>
    public required IApplication Application { get; init; }
}
