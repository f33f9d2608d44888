using System;
using System.IO;
using System.Linq;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>What the real run's containers offer once the game has booted.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class RunBindingsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-bindings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static readonly Type[] TemplateCalls =
    {
        typeof(CallCreateMainBuilding), typeof(CallCreate), typeof(CallCreateInstantly), typeof(CallCancelLevelUp), typeof(CallLevelUp),
        typeof(CallLevelUpInstantly), typeof(CallFinishLevelUp), typeof(CallFinishLevelUpInstantly), typeof(CallProduce), typeof(CallCollect),
        typeof(CallBoost), typeof(CallCharacterEvolve), typeof(CallInvite), typeof(CallAccept), typeof(CallRemoveFriends), typeof(CallCancel),
        typeof(CallRefresh), typeof(CallSendGift), typeof(CallCraftItem), typeof(CallImproveItem), typeof(CallMove), typeof(CallSwap),
        typeof(CallRemove), typeof(CallCreateClan), typeof(CallFindClan), typeof(CallFindClanSuggestions), typeof(CallGetClanInfo), typeof(CallJoinClan),
        typeof(CallLeaveClan), typeof(CallKickPlayerFromClan), typeof(CallUpdateClanDetails),
    };

    [Fact]
    public void EveryTemplateCall_IsMadeByTheCallFactory_AndTheRestartManagerSwitchesTheStoresChecks()
    {
        using var game = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }));
        game.Start();
        for (var i = 0; i < 10; i++)
            game.Step();
        var container = game.Contexts.Container;
        var calls = container.Resolve<CallFactory>();
        var create = typeof(CallFactory).GetMethod(nameof(CallFactory.Create))!;

        var made = TemplateCalls.Select(t => (CallBase?)create.MakeGenericMethod(t).Invoke(calls, null)).ToList();

        Assert.All(made, call => Assert.False(string.IsNullOrEmpty(call?.command)));
        Assert.Equal(TemplateCalls, made.Select(c => c!.GetType()));
        Assert.NotNull(container.Resolve<CallCharacterEvolve>());
        Assert.Same(container.Resolve<RestartManager>(), container.Resolve<IRestartChecks>());
    }
}
