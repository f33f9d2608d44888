using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Scenes;

/// <summary>A loaded (or once loaded) scene: its root objects in order and its injection context.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int handle, SceneKind kind)
    {
        this.name = name;
        this.handle = handle;
        Kind = kind;
        IsLive = kind != SceneKind.Detached;
    }

    public string name { get; }

    /// <summary>Unique per load; two loads of one scene have different handles.</summary>
    public int handle { get; }

    /// <summary>True from the start of its build until it has been unloaded.</summary>
    public bool isLoaded => IsLive && Kind != SceneKind.Detached;

    public int rootCount => Roots.Count;

    /// <summary>The scene's injection context, when the engine has a context factory.</summary>
    public ISceneContext? context { get; internal set; }

    internal SceneKind Kind { get; }
    internal bool IsBuilding { get; set; }
    internal bool IsLive { get; set; }
    internal bool IsDetached => Kind == SceneKind.Detached;

    /// <summary>The root objects in scene order.</summary>
    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(Roots);
    }

    internal void AddRoot(GameObject go)
    {
        go.Engine.Hierarchy.Changed();
        Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.Engine.Hierarchy.Changed();
        Roots.Remove(go);
    }

    internal int IndexOfRoot(GameObject go) => Roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        go.Engine.Hierarchy.Changed();
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>What a scene is for.</summary>
internal enum SceneKind
{
    Loaded,
    KeepAlive,
    Detached,
}
