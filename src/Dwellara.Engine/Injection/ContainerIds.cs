namespace Dwellara.Engine.Injection;

/// <summary>Ids every context binds by itself.</summary>
public static class ContainerIds
{
    /// <summary>The context's own <see cref="IContainer"/>, also bound without an id.</summary>
    public const string MainContainer = "MainContainer";
}
