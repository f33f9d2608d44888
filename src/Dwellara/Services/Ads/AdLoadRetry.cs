using System;
using System.Collections;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;

namespace Dwellara.Services.Ads;

/// <summary>
/// The retry of failed loads: 2 to the power min(6, attempt) seconds (2, 4, … 64, then 64), waited by a routine on
/// the provider's component. At most one is pending.
/// </summary>
internal sealed class AdLoadRetry
{
    public const int MaxExponent = 6;

    private readonly Behaviour _runner;
    private Coroutine? _pending;

    public AdLoadRetry(Behaviour runner) => _runner = runner ?? throw new ArgumentNullException(nameof(runner));

    public bool IsPending => _pending is not null;

    public static float DelayFor(int attempt) => MathF.Pow(2f, Math.Min(MaxExponent, attempt));

    public void Start(int attempt, Action load)
    {
        Stop();
        _pending = _runner.StartCoroutine(WaitThenLoad(DelayFor(attempt), load));
    }

    public void Stop()
    {
        if (_pending is null)
        {
            return;
        }
        _runner.StopCoroutine(_pending);
        _pending = null;
    }

    private IEnumerator WaitThenLoad(float delay, Action load)
    {
        yield return new WaitForSeconds(delay);
        _pending = null;
        load();
    }
}
