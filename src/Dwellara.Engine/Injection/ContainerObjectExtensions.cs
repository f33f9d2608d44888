using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Injection;

/// <summary>Injection into scene objects: whole hierarchies and copies of templates.</summary>
public static class ContainerObjectExtensions
{
    /// <summary>Injects every component of the object and its descendants, inactive ones too, in hierarchy order.</summary>
    public static void InjectGameObject(this IContainer container, GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!gameObject.IsAlive())
            throw new ArgumentException("The object to inject has been destroyed.", nameof(gameObject));
        foreach (var component in gameObject.GetComponentsInChildren<Component>(includeInactive: true))
            container.Inject(component);
    }

    /// <summary>Copies a template, injects the copy before any of its Awake runs, then lets it wake.</summary>
    public static GameObject InstantiatePrefab(this IContainer container, GameObject template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(container);
        return EngineObject.Instantiate(template, parent, worldPositionStays, container.InjectGameObject);
    }

    /// <summary>The component form: copies the template's object and returns the copy's T (null if it has none).</summary>
    public static T? InstantiatePrefab<T>(this IContainer container, T template, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = container.InstantiatePrefab(template.gameObject, parent, worldPositionStays);
        return copy.GetComponent<T>();
    }
}
