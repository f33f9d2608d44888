/*
 * Guards the list of dependency installers: each one in the game assembly must be installed by the
 * root or be listed with the reason why not. The installed names come from a started headless run
 * for the project context and from the root's own lists for the boot and game scenes; the full set
 * comes from reflection, and the two are compared by simple type name. Further tests check that
 * the game scene gets new installer objects each time and that the run's JSON system can read clan
 * members.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using Dwellara.Engine.Injection;
using Dwellara.Kernel.Json;
using Dwellara.Root;
using Dwellara.Shared.Settings;
using Dwellara.Template.Clans;
using Xunit;

namespace Dwellara.Desktop.Tests.Root;

/// <summary>
/// Shares a collection with the other tests that start a desktop run, and xunit does not run the
/// classes of one collection in parallel.
/// </summary>
[Collection(DesktopRunCollection.Name)]
public sealed class InstallerCatalogueTests : IDisposable
{
    /// <summary>The template's installers are left out as a whole: the game reaches none of the template, which is proven on the game server.</summary>
    private const string TemplateNamespace = "Dwellara.Template";

    /// <summary>Installers of the game that the root does not install, each with the reason.</summary>
    private static readonly Dictionary<string, string> NotInstalled = new()
    {
        ["NotificationDevicesInstaller"] = "a platform device installer; the desktop's DesktopDevices installs it with the platform ports",
        ["SupportDevicesInstaller"] = "a platform device installer; the desktop's DesktopDevices installs it with the platform ports",
        ["DIInAppInstaller"] = "installed by the game scene's GamePaymentObjects part over the store layer and purchase system it makes",
        ["DIVideoAdInstaller"] = "installed by the game scene's GamePaymentObjects part over the VideoAdSystem object it places",
        ["AppsflyerAttributionInstaller"] = "installed by the game scene's GameServiceObjects part over the attribution object it places",
        ["DIPooledByTypeControllerInstaller"] = "installed by the game scene's GameServiceObjects part over the pool object it places",
        ["DIBundleInstaller"] = "installed by the game scene\'s GameServiceObjects part with the running engine",
        ["CurrencyCoreInstaller"] = "the game's DwellaraCurrencyInstaller binds the same money ports with the money kept in the working slot",
        ["SaveCoreInstaller"] = "the game's own save installer binds these services with the game's save listener (game hub)",
        ["FunnelSystemInstaller"] = "its funnel names are game content that nothing carries yet",
        ["DIUIInstaller"] = "the game scene's UI part (GameUi.Build, which the root gives the game scene) installs it with the UI objects it makes",
        ["DwellaraUIInstaller"] = "the game scene's UI part (GameUi.Build) installs it over the game UI system and the frame objects it makes",
        ["ScreensInstaller"] = "the game scene's UI part (GameUi.Build) installs it over the screens it makes",
        ["CareerScreensInstaller"] = "the game scene's UI part (GameUi.Build) installs it over the career screens it makes",
        ["QuestsInstaller"] = "the game's DwellaraQuestsInstaller installs it after binding the quests' slot persistence and completion listener",
        ["DwellaraPushTokenRequestInstaller"] = "the career screen asks for the push token after a promotion; the game hub installs it with the career screen",
        ["DIGameDataInstaller"] = "the base game data; the game's DiDwellaraDataInstaller binds the game's own data models in its place",
    };

    /// <summary>
    /// Used by the tests that start a run; where none is started the folder may not exist, hence
    /// the check in Dispose.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-root-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void EveryInstallerOfTheGame_IsInstalledByTheRoot_OrNamedWithItsReason()
    {
        var installed = InstalledByARun();
        // Keeps concrete top-level classes outside the template. The added dot matters: a
        // namespace that merely begins with the same letters as the template's is still checked. A
        // type without a namespace stays in too, as null is not equal to true.
        var all = Assembly.Load("Dwellara").GetTypes()
            .Where(t => typeof(IInstaller).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false } && !t.IsNested)
            .Where(t => t.Namespace != TemplateNamespace && t.Namespace?.StartsWith(TemplateNamespace + ".", StringComparison.Ordinal) != true)
            .Select(t => t.Name)
            .ToHashSet();

        // What is left has neither been installed nor explained, so a newly added installer fails
        // here by name until it is wired up or given an entry in NotInstalled.
        Assert.Empty(all.Except(installed).Except(NotInstalled.Keys).OrderBy(n => n, StringComparer.Ordinal));
        // An entry of the list that the root installs, or that no longer exists, is stale.
        Assert.DoesNotContain(NotInstalled.Keys, n => installed.Contains(n) || !all.Contains(n));
    }

    [Fact]
    public void TheGameScene_GetsNewInstallersEachLoad()
    {
        var configuration = SettingsConfiguration.Build(SettingsFolder());

        var first = DwellaraRoot.GameSceneInstallers(configuration);
        var second = DwellaraRoot.GameSceneInstallers(configuration);

        // The same types in the same order, which also settles that both lists are equally long;
        // the pairing below would otherwise ignore the surplus of the longer one.
        Assert.Equal(first.Select(i => i.GetType()), second.Select(i => i.GetType()));
        Assert.All(first.Zip(second), pair => Assert.NotSame(pair.First, pair.Second));
    }

    [Fact]
    public void TheRunsJsonFacade_ReadsClanMembersThroughTheClanConverter()
    {
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, new StringWriter());
        composition.Start();
        composition.RunHeadless(2);

        // Taken from the running game's container and not built here, so the test covers the
        // converters that the run itself registers.
        var json = composition.Contexts.Container.Resolve<IJsonSystem>();

        // The element type is an interface, which a JSON reader can't create by itself; the read
        // works because a converter picks the class.
        var members = json.DeserializeObject<IClanMember[]>("[{\"nick\":\"Ada\",\"elo\":1200,\"level\":3}]")!;

        var member = Assert.IsType<ClanMember>(Assert.Single(members));
        Assert.Equal(("Ada", 1200, 3), (member.nick, member.elo, member.level));
    }

    /// <summary>The installers' names of a started desktop run's project context and of the root's two scenes.</summary>
    private HashSet<string> InstalledByARun()
    {
        // The composition is disposed on return, which is fine because plain names leave the
        // method and no installers.
        var options = DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" });
        using var composition = DesktopComposition.Create(options, new StringWriter());
        composition.Start();
        var names = composition.Contexts.ProjectInstallers.Select(i => i.GetType().Name).ToHashSet();
        var configuration = SettingsConfiguration.Build(SettingsFolder());
        // The scenes' installers are asked from the root directly, so neither scene has to be
        // loaded for its names to count.
        names.UnionWith(DwellaraRoot.BootSceneInstallers().Concat(DwellaraRoot.GameSceneInstallers(configuration)).Select(i => i.GetType().Name));
        return names;
    }

    /// <summary>
    /// Fails with a clear message when the content folder can't be found, instead of passing a null
    /// path on.
    /// </summary>
    private static string SettingsFolder() =>
        Path.Combine(Dwellara.Engine.Assets.ContentRoot.TryLocate()?.Path ?? throw new InvalidOperationException("No content folder."), "settings");
}
