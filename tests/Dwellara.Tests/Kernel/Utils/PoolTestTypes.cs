using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Tests.Kernel.Utils;

/// <summary>A binding that tells which container injected a component.</summary>
public sealed class ContainerMarker
{
    public ContainerMarker(string name) => Name = name;

    public string Name { get; }
}

/// <summary>Counts its injections and notes whether the first one came before Awake.</summary>
public sealed class InjectionProbe : Behaviour
{
    public int InjectCount;
    public bool InjectedBeforeAwake;
    public bool Awoken;
    public string? InjectedBy;

    [Inject]
    private void Construct(ContainerMarker marker)
    {
        if (InjectCount == 0)
            InjectedBeforeAwake = !Awoken;
        InjectCount++;
        InjectedBy = marker.Name;
    }

    protected override void Awake() => Awoken = true;
}
