using System;
using Dwellara.Data.Models;
using Newtonsoft.Json;

namespace Dwellara.Game.GameData;

/// <summary>
/// The game's configuration row. Its tuning values are class-wide: every configuration row read sets them (the last
/// one wins), and a key the row lacks keeps its value, the default until a row names it.
/// </summary>
public class DwellaraConfigurationModel : ConfigurationStaticModel
{
    public const double DefaultInitialMoney = 100;
    public const int DefaultMinSaveDelay = 180;
    public const float DefaultSecondsPerDay = 30;
    public const int DefaultStorageBase = 30;
    public const int DefaultIncomeMultiplyCost = 100;

    public static double initialMoney = DefaultInitialMoney;
    public static int minSaveDelay = DefaultMinSaveDelay;
    public static float secondsPerDay = DefaultSecondsPerDay;
    public static int storageBase = DefaultStorageBase;
    public static int incomex3multiplyCost = DefaultIncomeMultiplyCost;
    public static int videoPowerUp;
    public static int videoPowerUpDuration;
    public static int maxVideoPowerUpDuration;
    public static int videoWaitTime;
    public static int videoBaseAmount;
    public static int videoStepAmount;
    public static int videoMaxSteps;
    public static bool enableABTesting;
    public static string? forcedABTest;

    /// <summary>The save file's password; never part of the game data. The host sets it from the save settings.</summary>
    public static string EncodeKey { get; set; } = "";

    /// <summary>
    /// Puts every class-wide value of the document back to its default (tests, or a fresh document); the save password
    /// is the save settings', not the document's, and stays.
    /// </summary>
    public static void ResetToDefaults()
    {
        initialMoney = DefaultInitialMoney;
        minSaveDelay = DefaultMinSaveDelay;
        secondsPerDay = DefaultSecondsPerDay;
        storageBase = DefaultStorageBase;
        incomex3multiplyCost = DefaultIncomeMultiplyCost;
        videoPowerUp = 0;
        videoPowerUpDuration = 0;
        maxVideoPowerUpDuration = 0;
        videoWaitTime = 0;
        videoBaseAmount = 0;
        videoStepAmount = 0;
        videoMaxSteps = 0;
        enableABTesting = false;
        forcedABTest = null;
    }

    /// <summary>Notes every class-wide value; the returned action puts them all back.</summary>
    public static Action Capture()
    {
        var (money, saveDelay, day, storage, multiply) = (initialMoney, minSaveDelay, secondsPerDay, storageBase, incomex3multiplyCost);
        var (powerUp, powerUpDuration, maxPowerUp, wait) = (videoPowerUp, videoPowerUpDuration, maxVideoPowerUpDuration, videoWaitTime);
        var (baseAmount, stepAmount, maxSteps, abTesting, forced) = (videoBaseAmount, videoStepAmount, videoMaxSteps, enableABTesting, forcedABTest);
        return () =>
        {
            (initialMoney, minSaveDelay, secondsPerDay, storageBase, incomex3multiplyCost) = (money, saveDelay, day, storage, multiply);
            (videoPowerUp, videoPowerUpDuration, maxVideoPowerUpDuration, videoWaitTime) = (powerUp, powerUpDuration, maxPowerUp, wait);
            (videoBaseAmount, videoStepAmount, videoMaxSteps, enableABTesting, forcedABTest) = (baseAmount, stepAmount, maxSteps, abTesting, forced);
        };
    }

    // The JSON members of the row, each forwarding to its class-wide value.
    [JsonProperty("initial_money")] private double InitialMoneyMember { get => initialMoney; set => initialMoney = value; }
    [JsonProperty("min_save_delay")] private int MinSaveDelayMember { get => minSaveDelay; set => minSaveDelay = value; }
    [JsonProperty("seconds_per_day")] private float SecondsPerDayMember { get => secondsPerDay; set => secondsPerDay = value; }
    [JsonProperty("storage_base")] private int StorageBaseMember { get => storageBase; set => storageBase = value; }
    [JsonProperty("income_multiply_cost")] private int IncomeMultiplyCostMember { get => incomex3multiplyCost; set => incomex3multiplyCost = value; }
    [JsonProperty("video_power_up")] private int VideoPowerUpMember { get => videoPowerUp; set => videoPowerUp = value; }
    [JsonProperty("video_power_up_duration")] private int VideoPowerUpDurationMember { get => videoPowerUpDuration; set => videoPowerUpDuration = value; }
    [JsonProperty("max_video_power_up_duration")] private int MaxVideoPowerUpDurationMember { get => maxVideoPowerUpDuration; set => maxVideoPowerUpDuration = value; }
    [JsonProperty("video_wait_time")] private int VideoWaitTimeMember { get => videoWaitTime; set => videoWaitTime = value; }
    [JsonProperty("video_base_amount")] private int VideoBaseAmountMember { get => videoBaseAmount; set => videoBaseAmount = value; }
    [JsonProperty("video_step_amount")] private int VideoStepAmountMember { get => videoStepAmount; set => videoStepAmount = value; }
    [JsonProperty("video_max_steps")] private int VideoMaxStepsMember { get => videoMaxSteps; set => videoMaxSteps = value; }
    [JsonProperty("enable_ab_testing")] private bool EnableABTestingMember { get => enableABTesting; set => enableABTesting = value; }
    [JsonProperty("forced_test")] private string? ForcedTestMember { get => forcedABTest; set => forcedABTest = value; }
}
