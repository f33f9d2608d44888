using System;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.User;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Root;

/// <summary>The game's own settings for a run: the kernel's scenes, the game's version and store, and the server link.</summary>
public sealed record GameRunSettings(KernelSettings Kernel, GameSettings Game, CoreServerSettings Server)
{
    /// <summary>"Game:TutorialDisabled": a development build starts no template tutorial.</summary>
    public const string TutorialDisabledKey = "Game:TutorialDisabled";

    /// <summary>Reads the server link's settings and the game's switches from the platform's configuration.</summary>
    public static GameRunSettings Read(IConfiguration configuration, ILog log)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var game = new GameSettings { TUTORIAL_DISABLED = configuration.GetValue(TutorialDisabledKey, false) };
        return new GameRunSettings(GameScenes.CreateKernelSettings(), game, new CoreServerSettings(ServerLinkSettings.Read(configuration), log));
    }
}

/// <summary>A started run: the kernel and the login's boot tasks.</summary>
public sealed record GameRun(Dwellara.Kernel.Tasks.Kernel Kernel, LoginBootTasks LoginTasks);
