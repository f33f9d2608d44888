using System.Threading;
using Dwellara.Engine.Injection;

namespace Dwellara.Kernel.Tasks;

/// <summary>
/// The process-wide reference to the current scene's container, for objects made outside a container that need
/// their dependencies filled.
/// </summary>
public static class InjectionSystem
{
    private static IContainer? s_container;

    /// <summary>The current container; null until a context is set.</summary>
    public static IContainer? Container => Volatile.Read(ref s_container);

    /// <summary>Takes the container of the given context, or none when the context is absent.</summary>
    public static void UpdateContext(ISceneContext? context) => Volatile.Write(ref s_container, context?.Container);
}
