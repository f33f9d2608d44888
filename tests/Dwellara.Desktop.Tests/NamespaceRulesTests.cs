using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Dwellara.Desktop.Tests.Support;
using Xunit;

namespace Dwellara.Desktop.Tests;

public sealed class NamespaceRulesTests
{
    /// <summary>
    /// The folders of the game project from the bottom up; a type may use its own layer and those below it. A
    /// namespace belongs to the longest entry that starts it.
    /// </summary>
    public static readonly string[][] GameLayers =
    {
        // The foundation: the engine alone.
        new[] { "Dwellara.Kernel" },
        // The server link: request engine, call base and factory, server time.
        new[] { "Dwellara.Server" },
        // The game data and the records the server keeps.
        new[] { "Dwellara.Data", "Dwellara.Template" },
        // The services the calls report to.
        new[] { "Dwellara.Services.Analytics", "Dwellara.Services.Store" },
        // The calls that read and write the game data, login among them.
        new[] { "Dwellara.Server.Calls", "Dwellara.Server.User", "Dwellara.Server.Assets" },
        // The game's rows, saved state, ports, events and helpers; the UI framework, its look and widgets; the other services.
        new[]
        {
            "Dwellara.Game.GameData", "Dwellara.Game.Save", "Dwellara.Game.Ports", "Dwellara.Game.Events", "Dwellara.Game.Utils",
            "Dwellara.UI.Framework", "Dwellara.UI.Look", "Dwellara.UI.Widgets", "Dwellara.Services",
        },
        // The game's systems: careers, economy, gacha, offers, quests, status and the rest; the template's systems.
        new[]
        {
            "Dwellara.Game", "Dwellara.Template.Systems",
            // The template's tutorials: they filter the UI framework's input and send the server link's calls.
            "Dwellara.Template.Tutorials",
        },
        // The camera.
        new[] { "Dwellara.Characters.Cameras" },
        // The home: houses, rooms, decorations, the shop's stock and the room editor.
        new[] { "Dwellara.Home" },
        // The characters.
        new[] { "Dwellara.Characters" },
        // Parties and analytics, which see the characters.
        new[] { "Dwellara.Game.Parties", "Dwellara.Game.Analytics" },
        // The reminders, which read the parties and the video boost.
        new[] { "Dwellara.Game.Notifications" },
        // The frame: header, popups, effects, the UI's names and installer; the development menu.
        new[]
        {
            "Dwellara.UI", "Dwellara.UI.Frame", "Dwellara.UI.Development",
            // The template's debug overlay: menus over the kernel, the server link's calls and the stores.
            "Dwellara.Template.Editor",
            // The template's example game and sample menus, drawn with the UI's look over the template's systems.
            "Dwellara.Template.Examples",
        },
        // The hub, the visitor, the start-up tasks and the tutorials that guide through them.
        new[] { "Dwellara.Game.Hub", "Dwellara.Game.VideoCurrency", "Dwellara.Game.Tasks", "Dwellara.Game.Tutorials" },
        // The screens, the shop street's among them.
        new[] { "Dwellara.Screens" },
        // The root and the game scene it composes (Root.GameScene).
        new[] { "Dwellara.Root" },
    };

    [Fact]
    public void GameFolders_DependDownwardsOnly()
    {
        var violations = Violations(Assembly.Load("Dwellara"), GameLayers).ToList();

        Assert.True(violations.Count == 0, "Back-references:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void EveryGameNamespace_HasALayer()
    {
        var unplaced = Assembly.Load("Dwellara").GetTypes()
            .Select(t => t.Namespace)
            .Where(ns => ns is not null && LayerOf(ns, GameLayers) < 0)
            .Distinct()
            .ToList();

        Assert.Empty(unplaced);
    }

    [Fact]
    public void TheCheck_FindsABackReference()
    {
        var layers = new[]
        {
            new[] { typeof(Fixtures.Low.LowType).Namespace! },
            new[] { typeof(Fixtures.High.HighType).Namespace! },
        };

        var found = Violations(typeof(NamespaceRulesTests).Assembly, layers).ToList();

        Assert.Equal(new[] { typeof(Fixtures.Low.LowType).FullName + " -> " + typeof(Fixtures.High.HighType).FullName }, found);
    }

    private static IEnumerable<string> Violations(Assembly assembly, string[][] layers) =>
        TypeDependencies.Of(assembly)
            .Where(p => p.User.Namespace is not null && p.Used.Namespace is not null)
            .Where(p => LayerOf(p.User.Namespace!, layers) >= 0 && LayerOf(p.Used.Namespace!, layers) > LayerOf(p.User.Namespace!, layers))
            .Select(p => p.User.FullName + " -> " + p.Used.FullName)
            .OrderBy(s => s, StringComparer.Ordinal);

    private static int LayerOf(string ns, string[][] layers)
    {
        var best = -1;
        var bestLength = -1;
        for (var i = 0; i < layers.Length; i++)
            foreach (var entry in layers[i])
                if (In(ns, entry) && entry.Length > bestLength)
                {
                    best = i;
                    bestLength = entry.Length;
                }
        return best;
    }

    /// <summary>The namespace is the entry or one inside it.</summary>
    private static bool In(string? ns, string entry) =>
        ns is not null && (ns == entry || ns.StartsWith(entry + ".", StringComparison.Ordinal));
}
