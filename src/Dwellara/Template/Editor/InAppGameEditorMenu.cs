using System;
using System.Numerics;
using Dwellara.Data.Models;
using Dwellara.Engine.Gui;
using Dwellara.Services.InApp;
using GameDebug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Template.Editor;

/// <summary>The store services the purchase menu works with, found when it is first enabled.</summary>
public sealed record InAppMenuServices(INativeInAppSystem NativeInApps, IInAppSystem InApps, IInGameSystem InGames, IGameStaticModel GameStaticModel);

/// <summary>
/// "InApp": buys any store product, in-app pack or in-game pack of the game data, each group under its collapsible
/// with the last result of its purchase system. Development builds only.
/// </summary>
public sealed class InAppGameEditorMenu : IGameEditorMenu
{
    public const string InAppContext = "STANDARD";
    public const string InGameContext = "Editor";

    private readonly Func<InAppMenuServices?> _resolve;
    private InAppMenuServices? _services;
    private Vector2 _scroll;

    public InAppGameEditorMenu(Func<InAppMenuServices?> resolve)
    {
        _resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));
    }

    public string name => "InApp";
    public bool showInMenuBar => true;

    public bool skusOpen;
    public bool inAppsOpen;
    public bool inGamesOpen;

    public void Enable()
    {
        _services ??= _resolve();
        skusOpen = false;
        inAppsOpen = false;
        inGamesOpen = false;
    }

    public void Disable()
    {
    }

    /// <summary>The label of a purchase result under a prefix ("Native InApp", "InApp", "InGame"); empty for other results.</summary>
    public static string ResultLabel(string prefix, PURCHASE_RESULT result) => result switch
    {
        PURCHASE_RESULT.ERROR => prefix + " error",
        PURCHASE_RESULT.IN_PROCESS => prefix + " in process",
        PURCHASE_RESULT.SUCCESS => prefix + " success",
        PURCHASE_RESULT.CANCEL => prefix + " canceled",
        _ => "",
    };

    /// <summary>The native store's result label; empty before the menu found its services.</summary>
    public string nativeStatus => _services is { } s ? ResultLabel("Native InApp", s.NativeInApps.lastPurchaseResult) : "";

    public string inAppStatus => _services is { } s ? ResultLabel("InApp", s.InApps.LastPurchaseResult) : "";

    public string inGameStatus => _services is { } s ? ResultLabel("InGame", s.InGames.LastPurchaseResult) : "";

    /// <summary>Buys a store product straight through the native store.</summary>
    public void BuySku(string sku) =>
        _services?.NativeInApps.Purchase(sku, result => GameDebug.Log("native inapp result: " + result));

    /// <summary>Buys an in-app pack of the game data through the purchase system.</summary>
    public void BuyInApp(string id)
    {
        if (_services is not { } services || services.GameStaticModel.GetInApp(id) is not { } inApp)
            return;
        services.InApps.Purchase(inApp, InAppContext, (OnPurchaseEnds)(_ => GameDebug.Log("inapp result: " + services.InApps.LastPurchaseResult)));
    }

    /// <summary>Buys an in-game pack of the game data through the in-game purchase system.</summary>
    public void BuyInGame(string id)
    {
        if (_services is not { } services || services.GameStaticModel.GetInGame(id) is not { } inGame)
            return;
        services.InGames.Purchase(inGame, InGameContext, _ => GameDebug.Log("ingame result: " + services.InGames.LastPurchaseResult));
    }

    public void DrawEditor()
    {
        var settings = GameEditor.instance?.settings;
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Width(settings?.menuWidth ?? 250), GUILayout.Height(settings?.menuHeight ?? 400));
        if (_services is { } services)
        {
            skusOpen = GameEditorUI.StartCollapse("Skus", skusOpen);
            if (skusOpen)
            {
                GUILayout.Label(nativeStatus);
                foreach (var sku in services.NativeInApps.Skus ?? Array.Empty<string>())
                {
                    if (GUILayout.Button(sku))
                        BuySku(sku);
                }
            }
            GameEditorUI.EndCollapse();

            inAppsOpen = GameEditorUI.StartCollapse("InApps", inAppsOpen);
            if (inAppsOpen)
            {
                GUILayout.Label(inAppStatus);
                foreach (var id in services.GameStaticModel.InApps)
                {
                    if (GUILayout.Button((services.GameStaticModel.GetInApp(id)?.code ?? "") + "(" + id + ")"))
                        BuyInApp(id);
                }
            }
            GameEditorUI.EndCollapse();

            inGamesOpen = GameEditorUI.StartCollapse("InGames", inGamesOpen);
            if (inGamesOpen)
            {
                GUILayout.Label(inGameStatus);
                foreach (var id in services.GameStaticModel.InGames)
                {
                    if (GUILayout.Button((services.GameStaticModel.GetInGame(id)?.code ?? "") + "(" + id + ")"))
                        BuyInGame(id);
                }
            }
            GameEditorUI.EndCollapse();
        }
        GUILayout.EndScrollView();
    }

    public void DrawGizmos()
    {
    }
}
