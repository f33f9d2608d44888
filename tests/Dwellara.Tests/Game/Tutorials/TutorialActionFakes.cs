/*
 * Stands in for the game around the tutorial code: a wallet, shop prices, the UI, two walkers, and
 * a cast that hands the walkers out and doubles as the camera. The fakes answer from values the
 * test sets beforehand and write down the calls the tests care about, in order, as strings or
 * numbers. Work that would take time in the game does not end by itself: the popup's callback
 * waits in PendingLabelClose and a walk waits for Arrive, so a test can inspect the state in
 * between.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Data.Currency;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Ports;
using Dwellara.Game.Tutorials;
using Dwellara.UI.Frame;

namespace Dwellara.Tests.Game.Tutorials;

/// <summary>A wallet that holds a balance and records what was added.</summary>
public sealed class RecordingWallet : ICurrencyController
{
    public double Money { get; set; }
    public List<double> Added { get; } = new();

    public void AddMoney(double amount)
    {
        // The amounts are kept apart from the balance, so a test can tell one exact top-up from
        // several: 200 held plus one call with 300 gives Added [300] and Money 500. SetMoney and
        // ResetCurrency change the balance without a trace here.
        Added.Add(amount);
        Money += amount;
    }

    /// <summary>
    /// Throws rather than ignoring the call, so an action that touches premium currency fails its
    /// test at the call itself.
    /// </summary>
    public void AddPremiumResource(int amount) => throw new NotSupportedException();
    public bool CanAffordMoneyPrice(double amount) => Money >= amount;
    public bool CanAffordPremiumPrice(int amount) => false;
    public double GetAccumulatedMoney() => 0;
    public double GetLifeTimeMoney() => 0;
    public double GetMoney() => Money;
    public double GetMoneyPending() => 0;
    public int GetPremiumAmount() => 0;
    public void Load() { }
    public void ResetCurrency() => Money = 0;
    public void Save() { }
    public void SetMoney(double amount) => Money = amount;
    public void SetMoneyPending(double amount) { }
    public bool SpendMoney(double amount) => throw new NotSupportedException();
    public bool SpendPremiumResource(int amount) => throw new NotSupportedException();
}

public sealed class FixedShopPrices : IDecorationShopPrices
{
    public Dictionary<string, double> Prices { get; } = new();

    /// <summary>
    /// A decoration missing from the table gives null, not 0, so the caller can tell "no price"
    /// from "free".
    /// </summary>
    public double? GetMoneyPrice(string decorationId) => Prices.TryGetValue(decorationId, out var price) ? price : null;
}

/// <summary>The UI system as the tests see it: commands recorded, the label popup closed by the test, and real main-screen groups.</summary>
public sealed class FakeTutorialUi : ITutorialUi
{
    public List<string> Commands { get; } = new();
    public bool IsOnMainMenu { get; set; }
    public MainMenuTutorialContent? MainMenuContent { get; set; }
    /// <summary>
    /// Holds the callback of the latest popup: a second ShowLabelPopup overwrites it, and invoking
    /// it does not clear it.
    /// </summary>
    public Action? PendingLabelClose { get; private set; }

    public void ShowMainMenu() => Commands.Add("ShowMainMenu");
    public void HideMainMenuInstantly() => Commands.Add("HideMainMenu");
    /// <summary>
    /// The flag is folded into the command's name, so a test checks both the call and its argument
    /// by comparing one string.
    /// </summary>
    public void ShowHeader(bool instantly) => Commands.Add(instantly ? "ShowHeaderInstantly" : "ShowHeader");
    public void HideHeader(bool instantly) => Commands.Add(instantly ? "HideHeaderInstantly" : "HideHeader");
    public void HideTopMostMenu() => Commands.Add("HideTopMostMenu");

    public void ShowLabelPopup(string titleKey, string descriptionKey, Action onClosed)
    {
        Commands.Add("Label " + titleKey + " " + descriptionKey);
        PendingLabelClose = onClosed;
    }

    public void ShowBackgroundInstantly() => Commands.Add("ShowBackground");
    public void HideBackground(bool animated) => Commands.Add(animated ? "HideBackgroundAnimated" : "HideBackgroundInstantly");

    /// <summary>Nine groups under a canvas, all shown, named as the content names them.</summary>
    public static MainMenuTutorialContent MakeContent()
    {
        var root = new GameObject("TestMainMenu");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        CanvasGroup Group(string name)
        {
            var go = new GameObject(name);
            // With worldPositionStays false, the group keeps its local values under the canvas
            // instead of having them recomputed to hold its world position.
            go.AddComponent<RectTransform>().SetParent(root.transform, worldPositionStays: false);
            return go.AddComponent<CanvasGroup>();
        }
        return new MainMenuTutorialContent
        {
            _topBackground = Group("topBackground"),
            _topRightElements = Group("topRightElements"),
            _topLeftElements = Group("topLeftElements"),
            _bottomRightButtons = Group("bottomRightButtons"),
            _bottomRightVerticalButtons = Group("bottomRightVerticalButtons"),
            _bottomLeftButtons = Group("bottomLeftButtons"),
            _videoPowerUpButton = Group("videoPowerUpButton"),
            _shopButton = Group("shopButton"),
            _careerButton = Group("careerButton"),
        };
    }
}

/// <summary>A walker whose walk ends when the test says so, a little short of the end, as a real walk may stop within its margin.</summary>
public sealed class FakeWalker : ITutorialWalker
{
    /// <summary>
    /// Added to the last path point on arrival: a path ending at (5, 0, 5) leaves the walker at
    /// (5.3, 0, 4.8), so code that expects an exact stop is caught.
    /// </summary>
    public static readonly Vector3 ShortOfTheEnd = new(0.3f, 0f, -0.2f);

    public FakeWalker(string name) => Name = name;

    public string Name { get; }
    public Vector3 Position { get; private set; }
    public bool Visible { get; private set; }
    public List<string> Log { get; } = new();
    public IReadOnlyList<Vector3> Path { get; private set; } = Array.Empty<Vector3>();
    private Action? _onArrived;
    /// <summary>
    /// Derived from the pending callback, so a walk begun with a null onArrived reads as not
    /// walking.
    /// </summary>
    public bool IsWalking => _onArrived is not null;
    public float Ticked { get; private set; }

    public void ShowVisual()
    {
        Visible = true;
        Log.Add("show");
    }

    public void HideVisual()
    {
        Visible = false;
        Log.Add("hide");
    }

    public void Place(Vector3 position)
    {
        Position = position;
        Log.Add("place " + position);
    }

    public void Walk(IReadOnlyList<Vector3> path, Action? onArrived)
    {
        // Copied, so the record stays as it was when the walk began even if the caller reuses its
        // list.
        Path = path.ToArray();
        // An empty path means stop: the pending callback is dropped without being invoked. Path is
        // then empty too, so Arrive needs a later walk with at least one point.
        _onArrived = path.Count == 0 ? null : onArrived;
        Log.Add(path.Count == 0 ? "stop" : "walk " + string.Join(" -> ", path));
    }

    public void Arrive()
    {
        Position = Path[^1] + ShortOfTheEnd;
        // The field is cleared before the callback runs, because the callback may start the next
        // walk. Clearing it afterwards would wipe the new walk's callback.
        var arrived = _onArrived;
        _onArrived = null;
        arrived?.Invoke();
    }

    /// <summary>
    /// Just sums the time. The position changes through Place and Arrive, however long the test
    /// ticks.
    /// </summary>
    public void Tick(float deltaTime) => Ticked += deltaTime;
}

public sealed class FakeCast : ITutorialCast, ITutorialCamera
{
    public FakeWalker Grandma { get; } = new("grandma");
    public FakeWalker Character { get; } = new("character");
    public int GrandmaFetches { get; private set; }
    public int CharacterFetches { get; private set; }
    public List<Vector3> CameraMoves { get; } = new();

    public ITutorialWalker? GetGrandma()
    {
        GrandmaFetches++;
        return Grandma;
    }

    public ITutorialWalker? GetLocalCharacter()
    {
        CharacterFetches++;
        return Character;
    }

    /// <summary>
    /// Reports that no intro point exists, whatever the name. The out values are filled because C#
    /// requires it, and the caller has to cope with false.
    /// </summary>
    public bool TryGetIntroPoint(string name, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        return false;
    }

    public Camera? GameCamera => null;

    /// <summary>
    /// Records the position and drops the rotation, so tests cannot check where the camera looks.
    /// </summary>
    public void MoveTo(Vector3 position, Quaternion rotation) => CameraMoves.Add(position);
}
