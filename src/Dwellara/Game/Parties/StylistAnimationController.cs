using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;

namespace Dwellara.Game.Parties;

/// <summary>
/// The stylist in the house: after a random time in <see cref="_changeTimeRange"/> it switches idle pose (seven times
/// in ten) or plays one of <see cref="_interactionCount"/> interactions, then draws the next time.
/// </summary>
public sealed class StylistAnimationController : Behaviour
{
    public const float ChangeIdleChance = 0.7f;

    public const string InteractTrigger = "Interact";
    public const string InteractTypeParameter = "InteractType";
    public const string ChangeIdleTrigger = "ChangeIdle";

    private static readonly int Interact = Animator.StringToHash(InteractTrigger);
    private static readonly int InteractType = Animator.StringToHash(InteractTypeParameter);
    private static readonly int ChangeIdle = Animator.StringToHash(ChangeIdleTrigger);

    /// <summary>Shortest and longest seconds between changes.</summary>
    public (float Min, float Max) _changeTimeRange = (4f, 9f);

    /// <summary>How many interaction variants the stylist's animator has.</summary>
    public int _interactionCount = 3;

    public Animator? animator;

    private IRandom? _random;
    private float _timer;

    [Inject]
    public void InjectStylist(IRandom random) => _random = random ?? throw new ArgumentNullException(nameof(random));

    public float Timer => _timer;

    public void Initialize() => _timer = NextTime();

    public void Tick(float deltaTime)
    {
        _timer -= deltaTime;
        if (_timer > 0f)
            return;
        _timer = NextTime();
        var target = animator ?? throw new InvalidOperationException("The stylist has no animator.");
        if (Random.Value < ChangeIdleChance)
        {
            target.SetTrigger(ChangeIdle);
            return;
        }
        target.SetInteger(InteractType, Random.Range(0, _interactionCount));
        target.SetTrigger(Interact);
    }

    private float NextTime() => Random.Range(_changeTimeRange.Min, _changeTimeRange.Max);

    private IRandom Random => _random ?? throw new InvalidOperationException(nameof(StylistAnimationController) + " was not injected.");
}
