using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Randomness;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics;

namespace Dwellara.Game.Tasks;

/// <summary>Fixes the player's variant of the offers test: forced by the game data, or drawn once and kept in the save.</summary>
public class TaskEnableABTesting : Task
{
    public const string TestName = "1_1_offers";
    public static readonly IReadOnlyList<string> ValidVariants = new[] { "SHOPA", "SHOPB" };

    private SlotSystem? _slotSystem;
    private IRandom? _random;
    private AnalyticsController? _analytics;

    /// <param name="analytics">The analytics front the variant goes to; a scene without one logs that it is not sent.</param>
    [Inject]
    private void InjectABTesting(SlotSystem slotSystem, IRandom random, AnalyticsController? analytics = null)
    {
        _slotSystem = slotSystem;
        _random = random;
        _analytics = analytics;
    }

    /// <summary>The variant this start settled on.</summary>
    public string Variant { get; private set; } = "";

    public override void DoStart()
    {
        var document = (_slotSystem ?? throw NotInjected()).GeneralPersistentModel
                       ?? throw new InvalidOperationException("The save document is not loaded.");
        if (!DwellaraConfigurationModel.enableABTesting)
        {
            var forced = DwellaraConfigurationModel.forcedABTest;
            document.test_1_1_offers = !string.IsNullOrEmpty(forced) && Contains(forced) ? forced : ValidVariants[0];
        }
        else if (string.IsNullOrEmpty(document.test_1_1_offers))
        {
            document.test_1_1_offers = Draw((_random ?? throw NotInjected()).Value);
        }
        Variant = document.test_1_1_offers!;
        Log.Info("#ABTest# " + TestName + " variant " + Variant);
        if (_analytics is not null)
            _analytics.SetCustomDimension01(Variant);
        else
            Log.Warning("#ABTest# No analytics front in this scene; the variant is not sent");
        Complete();
    }

    /// <summary>The variant whose share of [0, 1] holds the number: bounds at 1/n, 2/n ... in order.</summary>
    public static string Draw(float number)
    {
        var step = 1f / ValidVariants.Count;
        var bound = step;
        foreach (var variant in ValidVariants)
        {
            if (bound >= number)
                return variant;
            bound += step;
        }
        return ValidVariants[0];
    }

    private static bool Contains(string variant)
    {
        foreach (var valid in ValidVariants)
            if (valid == variant)
                return true;
        return false;
    }

    private InvalidOperationException NotInjected() => new($"Task '{name}' ({nameof(TaskEnableABTesting)}) was not injected.");
}
