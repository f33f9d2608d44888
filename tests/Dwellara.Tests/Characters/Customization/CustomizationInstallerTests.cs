/*
 * Installs the customization bindings in a scene container and checks, by resolving them, that
 * interfaces and concrete types lead to the expected shared objects.
 */
using System.Collections.Generic;
using Dwellara.Characters.Customization;
using Dwellara.Data.Currency;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Xunit;

namespace Dwellara.Tests.Characters.Customization;

[Collection(ConfigurationCollection.Name)]
public sealed class CustomizationInstallerTests
{
    [Fact]
    public void TheInstaller_BindsOneInventory_AsTheCareersGiftReceiver_AndTheLookProviders()
    {
        using var slots = new SlotSystemFixture();
        slots.Slots.Load();
        slots.Slots.LoadCurrentSlot();
        using var scene = new InstalledScene(new BindWith(b =>
        {
            // The slots, game data and money are bound by the test, because the installer's own
            // types are built on them.
            b.Instance(slots.Slots);
            b.Instance(slots.GameData);
            b.Instance<ICurrencyController>(new RecordingMoney(new List<string>()));
        }), new CustomizationInstaller());

        var inventory = scene.Container.Resolve<CustomizationInventorySystem>();
        // Must be the same instance, or a part given by a career would land in an inventory that
        // nobody else reads.
        Assert.Same(inventory, scene.Container.Resolve<ICustomPartGiftReceiver>());
        Assert.IsType<CustomColorProvider>(scene.Container.Resolve<ICustomColorProvider>());
        Assert.Same(scene.Container.Resolve<Dwellara.Characters.Views.CustomPartViewProvider>(), scene.Container.Resolve<ICustomPartViewProvider>());
        var npc = scene.Container.Resolve<NPCPersistentDataProvider>();
        npc.Initialize();
        // For the player's id the visitors' provider hands back the slot's own look object.
        Assert.Same(slots.Slots.SlotPersistentModel!.customization, npc.Load("local"));
    }
}
