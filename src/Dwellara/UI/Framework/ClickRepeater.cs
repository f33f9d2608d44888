using System;

namespace Dwellara.UI.Framework;

/// <summary>
/// The timing of a held button's repeated clicks: the second click comes after the second-click delay, then the delay
/// falls from the start delay to the final one over a number of clicks.
/// </summary>
public sealed class ClickRepeater
{
    public float secondClickDelay = 0.5f;
    public float startClicksDelay = 0.2f;
    public float finalClicksDelay = 0.05f;
    public int clicksForFinalDelay = 25;

    public int ClicksCount { get; private set; }

    /// <summary>The wait after the last click before the next.</summary>
    public float ClickDelay { get; private set; }

    /// <summary>A new hold: no click yet.</summary>
    public void Reset()
    {
        ClicksCount = 0;
        ClickDelay = startClicksDelay;
    }

    /// <summary>True when a click is due now, given the time of the last click; counts it.</summary>
    public bool IsClickDue(float now, float timeLastClick)
    {
        if (ClicksCount == 1)
        {
            if (now < timeLastClick + secondClickDelay)
                return false;
            ClicksCount = 2;
            ClickDelay = startClicksDelay;
            return true;
        }
        if (now < timeLastClick + ClickDelay)
            return false;
        ClicksCount++;
        ClickDelay = startClicksDelay + (finalClicksDelay - startClicksDelay) * Math.Min(1f, Math.Max(0f, ClicksCount / (float)clicksForFinalDelay));
        return true;
    }
}
