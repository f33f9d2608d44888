/*
 * Checks the container bindings that DIBundleInstaller makes for asset loading. The test supplies
 * the game data and atlas settings through other installers, loads a scene, and then resolves the
 * provider by interface and by class to show that both give one AssetManager instance.
 */
using Dwellara.Data.Models;
using Dwellara.Engine.Assets;
using Dwellara.Server.Assets;
using Dwellara.Tests.Kernel.Tasks;
using Xunit;

namespace Dwellara.Tests.Server.Assets;

public sealed class DIBundleInstallerTests
{
    [Fact]
    public void AssetProvider_IsOneEagerAssetManager_OverTheContentBundles()
    {
        using var content = new ContentFolder();
        content.WriteBundleFile("props", "props.json", "{}");
        using var host = new KernelTestHost();
        // The content root is set before the scene loads, so it is already in place when the
        // container builds its asset services.
        AssetLibrary.For(host.Engine).Content = content.Root;
        host.Contexts.AddInstaller(new ContractInstaller(binder =>
            binder.Instance<IGameStaticModel>(AssetSamples.GameData(("props", "https://cdn.example", AssetSamples.Hash1, 0)))));
        host.Contexts.AddInstaller(new CustomAtlasSettings());
        host.Contexts.AddInstaller(new DIBundleInstaller(host.Engine));
        host.Register("Main", _ => { });
        host.Load("Main");
        host.Step();

        var provider = host.Contexts.Container.Resolve<IAssetProvider>();

        Assert.IsType<AssetManager>(provider);
        Assert.Same(provider, host.Contexts.Container.Resolve<AssetManager>());
        Assert.IsType<FolderBundleSource>(host.Contexts.Container.Resolve<IBundleSource>());
    }
}
