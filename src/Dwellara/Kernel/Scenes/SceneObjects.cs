using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Scenes;

/// <summary>Small helpers for scenes declared in code.</summary>
public static class SceneObjects
{
    /// <summary>A new object under parent, keeping its local pose.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    /// <summary>A new object under parent carrying one component of type T; returns the component.</summary>
    public static T Add<T>(GameObject parent, string name) where T : Component, new() => Child(parent, name).AddComponent<T>();
}
