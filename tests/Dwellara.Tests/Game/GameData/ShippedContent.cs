using System;
using System.IO;
using Dwellara.Game.GameData;

namespace Dwellara.Tests.Game.GameData;

/// <summary>The content folder of the repository and its game-data document.</summary>
internal static class ShippedContent
{
    public static string Folder { get; } = Find();

    public static string GameDataPath => Path.Combine(Folder, "gamedata", "gamedata.json");

    /// <summary>The game's model filled from the shipped document, as the login fills it, and the tuning values it read.</summary>
    public static (DwellaraGameStaticModel Model, Action RestoreTuning) LoadModel()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        var services = new Dwellara.Tests.Data.ModelServices();
        var model = new DwellaraGameStaticModel();
        model.Construct(services.Json, services.Signer, services.Analytics, services.Preferences, services.BuiltIn, services.Log);
        if (!model.Set(new Dwellara.Tests.Data.LoginCallTarget(model, services.Dynamic()), File.ReadAllText(GameDataPath)))
            throw new InvalidOperationException("The shipped game data was refused.");
        return (model, DwellaraConfigurationModel.Capture());
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dwellara.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new InvalidOperationException("Dwellara.slnx not found above " + AppContext.BaseDirectory);
    }
}
