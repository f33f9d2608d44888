/*
 * Wraps the server-link fixture and binds the template's registries and installers into its scene,
 * so tests can resolve real systems from the container. The constructor prepares the options, lets
 * the caller change them, creates the link and shows its user record. Tests then set balances,
 * time, buildings and characters through the helpers, and script replies with Answer. Disposing
 * this object disposes the link, which it owns.
 */
using System;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Time;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Template.Arenas;
using Dwellara.Template.CombatLog;
using Dwellara.Template.Inbox;
using Dwellara.Template.Systems;
using Dwellara.Template.Rankings;
using Dwellara.Template.Seasons;
using Dwellara.Template.Statistics;
using Dwellara.Tests.Data.Entities;
using Dwellara.Tests.Server;
using R3;
using ProgressEntry = Dwellara.Template.Progress.Progress;

namespace Dwellara.Tests.Template;

/// <summary>The server-link fixture with the template's installers and registries bound in its scene, and a shown user record.</summary>
internal sealed class TemplateFixture : IDisposable
{
    public TemplateFixture(Action<IBinder>? more = null, Func<ServerLinkFixture.Options, ServerLinkFixture.Options>? options = null)
    {
        var settings = new ServerLinkFixture.Options
        {
            SceneBindings = binder =>
            {
                // Settings and Realtime are set by property initializers, which run before the
                // constructor body, so both exist whenever this callback is invoked.
                binder.Instance(Settings);
                binder.Instance<IClock>(Realtime);
                binder.Single<ArenasWarehouse>().AsSelf().As<IWarehouse<Arena>>();
                binder.Single<ProgressWarehouse>().AsSelf().As<IWarehouse<ProgressEntry>>();
                binder.Single<BuildingWarehouse>().AsSelf().As<IWarehouse<Building>>();
                binder.Single<CharacterWarehouse>().AsSelf().As<IWarehouse<Character>>();
                binder.Single<ItemWarehouse>().AsSelf().As<IWarehouse<Item>>();
                binder.Single<StatisticsWarehouse>().AsSelf().As<IWarehouse<Statistic>>();
                binder.Install(new DIStatisticsSystemInstaller());
                binder.Install(new DIQuestsSystemInstaller());
                binder.Install(new DIInboxSystemInstaller());
                binder.Install(new DiCombatLogInstaller());
                binder.Install(new DIRankingInstaller());
                binder.Install(new DISeasonsInstaller());
                // The caller's bindings are added after the common ones, into the same binder.
                more?.Invoke(binder);
            },
        };
        // The callback receives the prepared options and should derive its own from them using
        // "with"; a newly built Options would lose the scene bindings above.
        Link = new ServerLinkFixture(options?.Invoke(settings) ?? settings);
        Link.UserController.Show(Link.User);
        // A default id for scripted tests; clients of a real server overwrite it with the
        // registered account's id.
        Link.User.id_user = "me";
    }

    public ServerLinkFixture Link { get; }

    public GameSettings Settings { get; } = new();

    /// <summary>The real-time clock the rankings read.</summary>
    public ManualClock Realtime { get; } = new();

    public T Get<T>() where T : class => Link.Container.Resolve<T>();

    /// <summary>
    /// Puts a new reactive property in place instead of changing the existing one's value, so a
    /// subscriber to the earlier property is not told of the new amount.
    /// </summary>
    public void SetResource(string id, int amount) => Link.User.resources[id] = new ReactiveProperty<int>(amount);

    /// <summary>
    /// Sets the reference of the server clock, which is separate from the manual Realtime clock.
    /// </summary>
    public void SetServerTime(int seconds) => Get<ServerTimeController>().ServerReferenceTime = seconds;

    /// <summary>
    /// The static model carries only its id, with no costs, durations or level arrays. That suits
    /// checks of a building's presence and level; a test of building rules needs a full template.
    /// </summary>
    public void AddBuilding(string id, string templateId, int level) =>
        Get<IWarehouse<Building>>().Register(id, new Building(new BuildingStaticModel { id = templateId }, new BuildingDynamicModel { id = id, templateId = templateId, level = level }));

    public void AddCharacter(string id, string templateId, int level)
    {
        var character = EntityFixtures.Character(id, templateId, Link.Log);
        // The level is set before registration, so whoever hears of or finds the character sees it
        // at its final level.
        character.Level = level;
        Get<IWarehouse<Character>>().Register(id, character);
    }

    /// <summary>From now on the command is answered with this reply (earlier scripted answers are dropped).</summary>
    public void Answer(string command, string reply)
    {
        // Since this clears everything, only the latest command has an answer: scripting a second
        // command leaves the first without one.
        Link.Scripted.ClearAnswers();
        Link.Scripted.Answer(ServerLinkFixture.Url(command.TrimStart('/')), Dwellara.Engine.Web.ScriptedAnswer.Reply(reply));
    }

    /// <summary>The "data" object a request carried.</summary>
    public static Newtonsoft.Json.Linq.JObject Data(Dwellara.Engine.Web.ScriptedRequest request) =>
        Newtonsoft.Json.Linq.JObject.Parse(System.Linq.Enumerable.First(request.Fields, p => p.Key == "data").Value);

    public void Dispose() => Link.Dispose();
}
