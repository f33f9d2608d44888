/*
 * Builds one container from the economy fixture and the installers for parties, daily prizes,
 * offers and box gacha, then checks lifetimes and wiring. Resolving a type twice shows whether it
 * is shared or made anew. A value written through one system and read through another's interface
 * shows that they are joined. The clock, the random source and the purchases controller are bound
 * as ready instances.
 */
using System;
using Dwellara.Data.DailyPrizes;
using Dwellara.Engine.Randomness;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.Gacha;
using Dwellara.Game.Offers;
using Dwellara.Game.Parties;
using Dwellara.Game.Purchases;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Parties;

/// <summary>The four installers the hub adds, bound over the economy's own installers.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class GameSystemInstallersTests
{
    [Fact]
    public void TheInstallers_MakeOneOfEachSystem_AndTheCareerReadsPopularityFromTheParties()
    {
        // Declared before f and therefore disposed after it, so the payments behind the purchases
        // controller outlive the container that holds it.
        using var payments = new PaymentsFixture();
        var purchases = new PurchasesController(new Dwellara.Kernel.Messaging.MessageBus(), payments.Frame, payments.Calls,
            new PurchasesControllerTests.ScriptedStore(), new PurchasesControllerTests.ScriptedInApps(payments),
            new PurchasesControllerTests.ScriptedInGames(payments), payments.Link.Static, payments.Frame);
        var clock = new ServerTimeController(new MessageBusController(new MessageBus()), new ManualWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        using var f = new EconomyFixture(null,
            new BindWith(b =>
            {
                b.Instance(clock);
                b.Instance<IRandom>(new ScriptedRandom());
                b.Instance(purchases);
            }),
            new PartiesInstaller(), new DwellaraDailyPrizesInstaller(), new OffersInstaller(), new BoxGachaInstaller());
        Assert.NotNull(f.Career);   // made first: popularity must still reach it
        // The row has to be in the table before parties.Initialize(), because Model is used
        // straight after that call.
        f.GameData.partySystemStaticModels[Dwellara.Game.GameData.PartySystemStaticModel.DefaultId] =
            new Dwellara.Game.GameData.PartySystemStaticModel { id = Dwellara.Game.GameData.PartySystemStaticModel.DefaultId, maxLevel = 1 };
        var parties = Resolve<PartySystem>(f);
        Assert.Same(parties, Resolve<PartySystem>(f));
        parties.Initialize();
        // The 42 is written to the party model and read back through IPopularitySource, which
        // proves that the interface leads to the same party state.
        parties.Model!.popularityBase = 42f;

        Assert.Equal(42f, Resolve<Dwellara.Game.Careers.IPopularitySource>(f).GetCurrentPopularity());
        Assert.Same(Resolve<DwellaraDailyPrizeSystem>(f), Resolve<DwellaraDailyPrizeSystem>(f));
        Assert.IsType<DwellaraDailyPrizeDataService>(Resolve<IDailyPrizeDataService<DwellaraDailyPrizeModel>>(f));
        // The time service is the exception: each resolve gives a new instance, so state kept in
        // one isn't seen by another.
        Assert.NotSame(Resolve<IDailyPrizeTimeService>(f), Resolve<IDailyPrizeTimeService>(f));
        Assert.Same(Resolve<StylishOfferSystem>(f), Resolve<StylishOfferSystem>(f));
        Assert.Same(Resolve<DwellaraBoxGachaSystem>(f), Resolve<DwellaraBoxGachaSystem>(f));

        // The calendar got the real ports: its progress is the working slot's.
        f.StartCareer(tierIndex: 1);
        // The career is started first so that the working slot is in place when the prize system
        // initializes and takes its progress from there.
        var prizes = Resolve<DwellaraDailyPrizeSystem>(f);
        prizes.Initialize();
        Assert.Same(f.Slot.dailyPrizes, prizes.Progress);
    }

    private static T Resolve<T>(EconomyFixture f) where T : class => f.Container.Resolve<T>();
}
