using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Devices.AdvertisingId;
using Dwellara.Engine.Devices.GamesService;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Server.Seams;
using Dwellara.Services.Store;
using Dwellara.Template.Clans;
using Dwellara.Template.Sales;
using Microsoft.Extensions.Configuration;

namespace Dwellara.Root;

/// <summary>Binds the platform's ports, and what the server link and the user controller need of the data and the rules.</summary>
internal sealed class PlatformPortsInstaller : IInstaller
{
    private readonly PlatformPorts _platform;

    public PlatformPortsInstaller(PlatformPorts platform) => _platform = platform;

    public void InstallBindings(IBinder binder)
    {
        binder.Instance(_platform.Configuration).As<IConfiguration>();
        binder.Instance(_platform.BuiltInTexts).As<IBuiltInTextResources>();
        binder.Instance(_platform.Transport).As<IWebTransport>();
        binder.Instance(_platform.GamesService).As<IGamesService>();
        binder.Instance(_platform.AdvertisingId).As<IAdvertisingIdService>();
        binder.Single<AdvertisingIdentifier>().As<IAdvertisingIdentifier>();
        binder.Single<ManagedPictureCodec>().As<IPictureCodec>();
        binder.Single<PictureVariableImageCodec>().As<IVariableImageCodec>();
        binder.Single<WebVariableImageSource>().As<IVariableImageSource>();

        // What the calls and the JSON facade need of the rankings and the clans.
        binder.Single<RankingDataHolder>().As<ICallRankingData>();
        binder.Single<ClanMemberFactory>().As<IClanMemberFactory>();
        binder.Single<ClanMemberJsonCreationConverter>().As<IJsonCreationConverter<IClanMember>>().As<IJsonCreationConverter>();
        binder.Single<IncrementalSalesWarehouse>().AsSelf().As<IWarehouse<IIncrementalSale>>();

        // What the user controller needs of the data, the rules and the server link.
        binder.Single<GameDataPremiumPricing>().As<IPremiumResourcePricing>();
        binder.Single<CharacterWarehouseLevels>().As<ICharacterLevelSource>();
    }
}
