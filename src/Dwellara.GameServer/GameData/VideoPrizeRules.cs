using System;
using Dwellara.Shared.Rules.Prizes;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.GameData;

/// <summary>
/// The video gem prize as the game data's tuning row sets it: base + step × min(claims made, greatest step), then a
/// cooldown of <see cref="WaitSeconds"/> before the next claim. A key the row lacks counts as 0, as in the game.
/// </summary>
internal sealed record VideoPrizeRules(int BaseAmount, int StepAmount, int MaxSteps, int WaitSeconds)
{
    /// <summary>The prize of a claim made after <paramref name="steps"/> earlier claims.</summary>
    public int PrizeAt(int steps) => VideoGemPrize.At(BaseAmount, StepAmount, MaxSteps, steps);

    /// <summary>Reads the rows of "gameData"."config"; the last row that sets a key wins, as the game reads them.</summary>
    public static VideoPrizeRules Read(JObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        int baseAmount = 0, stepAmount = 0, maxSteps = 0, wait = 0;
        if (root["gameData"]?["config"] is JObject rows)
        {
            foreach (var row in rows.Properties())
            {
                if (row.Value is not JObject values)
                    continue;
                baseAmount = Value(values, "video_base_amount", baseAmount);
                stepAmount = Value(values, "video_step_amount", stepAmount);
                maxSteps = Value(values, "video_max_steps", maxSteps);
                wait = Value(values, "video_wait_time", wait);
            }
        }
        return new VideoPrizeRules(baseAmount, stepAmount, maxSteps, wait);
    }

    private static int Value(JObject row, string key, int current)
    {
        var token = row[key];
        if (token is null)
            return current;
        if (token.Type != JTokenType.Integer || (long)token < 0 || (long)token > int.MaxValue)
            throw new GameServerConfigurationException($"The tuning value \"{key}\" must be a whole number from 0 up.");
        return (int)token;
    }
}
