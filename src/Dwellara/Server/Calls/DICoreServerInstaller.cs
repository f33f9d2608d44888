/*
 * Wires the server link into a container: it gathers the settings and three scene components, then
 * binds them with the services built around them. InstallBindings checks what it needs first,
 * binds the core services next and hands the binder to BindCallCreators for the call classes. The
 * request engine, the downloader and the geo-IP lookup are existing objects bound as instances,
 * while the other services are left for the container to build once. The creators are bound so
 * that CallFactory can produce calls by type, which UserConvertResourceSender relies on.
 */
using System;
using Dwellara.Data.Quests;
using Dwellara.Data.User;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;
using Dwellara.Server.User;
using Dwellara.Services.Analytics;
using Dwellara.Shared.Protocol;

namespace Dwellara.Server.Calls;

/// <summary>
/// Binds the server link's core services and the creators of its call classes into the first scene's container.
/// It sits on the scene object that carries the <see cref="WebCallJsonEngine"/> and <see cref="GenericDownloader"/> components.
/// </summary>
public sealed class DICoreServerInstaller : Behaviour, IInstaller
{
    /// <summary>The server settings; set by the scene before its context is built.</summary>
    public CoreServerSettings? settings;

    /// <summary>Whether this installer binds the one <see cref="UserModel"/> of the container.</summary>
    public bool BindUserModel = true;

    /// <summary>The geo-IP lookup; when unset, the one on this installer's object.</summary>
    public CallGeoIp? GeoIpEngine;

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // This and the three lookups below run before the first binding, so a scene with a missing
        // piece fails with the binder still untouched by this method.
        var serverSettings = settings
            ?? throw new InvalidOperationException($"{nameof(DICoreServerInstaller)} on '{name}' has no server settings.");
        var engine = GetComponent<WebCallJsonEngine>()
            ?? throw new InvalidOperationException($"{nameof(DICoreServerInstaller)} on '{name}' needs a {nameof(WebCallJsonEngine)} on the same object.");
        var downloader = GetComponent<GenericDownloader>()
            ?? throw new InvalidOperationException($"{nameof(DICoreServerInstaller)} on '{name}' needs a {nameof(GenericDownloader)} on the same object.");
        // The field wins; the object's own component is looked up only when the field is null, and
        // the exception comes only when both are null.
        var geoIp = GeoIpEngine ?? GetComponent<CallGeoIp>()
            ?? throw new InvalidOperationException($"{nameof(DICoreServerInstaller)} on '{name}' has no geo-IP lookup ({nameof(GeoIpEngine)}).");

        // One object serves under both types, so the session and the cached secret are shared by
        // whoever asks for the settings or for the secret source.
        binder.Instance(serverSettings).AsSelf().As<ISigningSecretSource>();
        // The settings object comes from outside and may have been used already; clearing drops a
        // cached secret and a remembered failure, so the next TryGetSecret deciphers again. The
        // session is kept.
        serverSettings.ClearDecryptedData();
        binder.Single<ServerTimeController>().AsSelfAndInterfaces();
        binder.Single<WebCallDefaultScheduler>().As<IWebCallScheduler>();
        binder.Instance(engine).As<IWebCallEngine>();
        // Built as the container starts, even if nothing asks for it.
        binder.Single<WebCallJsonEngineEventsHandler>().AsSelfAndInterfaces().NonLazy();
        binder.Single<CallSecuritySigner>().As<ISecuritySigner>();
        binder.Instance(downloader).As<IGenericDownloader>();
        // Bound under its own type, which is how UserConvertResourceSender takes it in its
        // constructor.
        binder.Single<CallFactory>().NonLazy();
        binder.Single<CallUserController>().As<ICallUserController>();
        BindCallCreators(binder);
        binder.Instance(geoIp).As<ICallGeoIp>();
        binder.Single<UserConvertResourceSender>().As<IUserConvertResourceSender>();
        // When this is false, UserModel has to come from another binding, because calls such as
        // CallSpinLaunch and CallUserFillWarehouse take it by injection. ITutorialState is skipped
        // along with it, since both names stand for the one object.
        if (BindUserModel)
            binder.Single<UserModel>().AsSelf().As<ITutorialState>();
    }

    /// <summary>The creators of the core calls, in registration order; each registers itself as the container starts.</summary>
    public static void BindCallCreators(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // NonLazy matters on these lines: a creator registers itself when it is built, so one that
        // waited to be asked for would be unknown to the factory. A new core call class needs its
        // own line here.
        binder.Factory<CallGameDataRefresh.Factory>().NonLazy();
        binder.Factory<CallEcho.Factory>().NonLazy();
        binder.Factory<CallUserRegister.Factory>().NonLazy();
        binder.Factory<CallUserUpdateToken.Factory>().NonLazy();
        binder.Factory<CallUserLogin.Factory>().NonLazy();
        binder.Factory<CallTestTid.Factory>().NonLazy();
        binder.Factory<CallUpdateNick.Factory>().NonLazy();
        binder.Factory<CallUpdateLink.Factory>().NonLazy();
        binder.Factory<CallCheckLink.Factory>().NonLazy();
        binder.Factory<CallRefreshRanking.Factory>().NonLazy();
        binder.Factory<CallRefreshCombatLog.Factory>().NonLazy();
        binder.Factory<CallUserFillWarehouse.Factory>().NonLazy();
        // UserConvertResourceSender.Send depends on this line; without a registered creator it
        // throws InvalidOperationException.
        binder.Factory<CallUserConvertResource.Factory>().NonLazy();
        binder.Factory<CallResolveAttribution.Factory>().NonLazy();
        binder.Factory<CallInApp.Factory>().NonLazy();
        binder.Factory<CallInGame.Factory>().NonLazy();
        binder.Factory<CallProgressSet.Factory>().NonLazy();
        binder.Factory<CallSpinLaunch.Factory>().NonLazy();
        binder.Factory<CallAddMessage.Factory>().NonLazy();
        binder.Factory<CallGetHistory.Factory>().NonLazy();
        binder.Factory<CallQuestsClaim.Factory>().NonLazy();
        binder.Factory<CallQuestsRefresh.Factory>().NonLazy();
        binder.Factory<CallInBoxRefresh.Factory>().NonLazy();
        binder.Factory<CallInBoxClaim.Factory>().NonLazy();
        binder.Factory<CallInBoxDelete.Factory>().NonLazy();
        binder.Factory<CallChangeAvatar.Factory>().NonLazy();
        binder.Factory<CallPurchaseSale.Factory>().NonLazy();
        binder.Factory<CallRefreshSales.Factory>().NonLazy();
        binder.Factory<CallPurchaseIncrementalSale.Factory>().NonLazy();
        binder.Factory<CallRefreshIncrementalSales.Factory>().NonLazy();
        binder.Factory<CallStartOpen.Factory>().NonLazy();
        binder.Factory<CallOpenInstantly.Factory>().NonLazy();
        binder.Factory<CallFinishOpen.Factory>().NonLazy();
        binder.Factory<CallFinishOpenFree.Factory>().NonLazy();
        binder.Factory<CallFinishOpenInstantly.Factory>().NonLazy();
    }
}
