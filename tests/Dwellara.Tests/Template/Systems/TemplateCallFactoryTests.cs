/*
 * Finds by reflection the concrete call classes that share CallSwap's namespace and have a nested
 * creator type, then asks the test world's call factory for each one, so a class without a working
 * binding is reported by name.
 */
using System;
using System.Linq;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Xunit;

namespace Dwellara.Tests.Template.Systems;

public sealed class TemplateCallFactoryTests
{
    [Fact]
    public void EveryServerLinkCallClass_IsMadeByTheCallFactory_UnderTheInstallersTheGameUses()
    {
        using var f = TemplateWorld.Create();
        var classes = typeof(CallBase).Assembly.GetTypes()
            // Calls of other features (ads, goals) come with those features' own installers.
            .Where(t => t.Namespace == typeof(CallSwap).Namespace && t.IsSubclassOf(typeof(CallBase)) && !t.IsAbstract && t.GetNestedType("Factory") is { } creator && typeof(ICallCreator).IsAssignableFrom(creator))
            .ToList();
        var create = typeof(CallFactory).GetMethod(nameof(CallFactory.Create))!;

        // Create is generic, so it is closed over each type at run time; a null result marks a
        // class the factory cannot make.
        var missing = classes.Where(t => create.MakeGenericMethod(t).Invoke(f.Link.Calls, null) is null).Select(t => t.Name).ToList();

        // Known classes must be among those found, because a filter that matched nothing would
        // also leave the missing list empty.
        Assert.Contains(typeof(CallSwap), classes);
        Assert.Contains(typeof(CallCraftItem), classes);
        Assert.Contains(typeof(CallFinishOpenFree), classes);
        Assert.Empty(missing);
    }
}
