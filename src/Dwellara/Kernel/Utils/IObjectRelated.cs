using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>Something carried by a scene object.</summary>
public interface IObjectRelated
{
    GameObject gameObject { get; }
}
