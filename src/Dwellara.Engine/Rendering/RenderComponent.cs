using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>
/// A component the render world draws: it joins its engine's render world when it wakes and leaves it when destroyed;
/// a copy starts outside it until it wakes itself.
/// </summary>
public abstract class RenderComponent : Behaviour
{
    private bool _registered;

    private protected abstract void Join(RenderWorld world);

    private protected abstract void Leave(RenderWorld world);

    protected override void Awake()
    {
        _registered = true;
        Join(RenderWorld.Of(Engine));
    }

    protected override void OnDestroy()
    {
        if (_registered)
            Leave(RenderWorld.Of(Engine));
        _registered = false;
    }

    internal override void ResetCopiedEngineState()
    {
        base.ResetCopiedEngineState();
        _registered = false;
    }
}
