/*
 * Moves behaviours through Awake, OnEnable, OnDisable and OnDestroy, and marks objects and
 * components as destroyed. RefreshActivation compares the state wanted for each object with
 * _activated and calls Activate or Deactivate; added components and changes of enabled take
 * shorter paths to the same Enable and Disable. Callbacks may re-enter this code, so flags such as
 * _awoken and _enabledState are set before the message goes out, and walks run over rented
 * snapshots. Messages go through Invoke, which logs an exception and returns, so one failing
 * behaviour does not stop the others.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Objects;

/// <summary>Delivers activation, enabling and destruction messages in the engine's order, each call guarded.</summary>
internal sealed class Lifecycle
{
    private readonly EngineLoop _engine;
    private readonly ILog _log;

    public Lifecycle(EngineLoop engine, ILog log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>Runs after each Destroy has finished (facilities stop what was linked to the dead objects).</summary>
    public Action? AfterDestroy { get; set; }

    /// <summary>Bumped at the start of each update phase; a component enabled during it starts next frame.</summary>
    public long UpdateEpoch { get; set; }

    /// <summary>A behaviour was enabled that has not started: the next update pass looks for Starts.</summary>
    internal bool StartsPending { get; set; }

    private static bool ShouldBeActivated(GameObject go)
    {
        var scene = go._scene;
        // _destroying is checked as well as _destroyed, so that a SetActive inside OnDestroy
        // cannot wake a dying object.
        return !go._destroyed && !go._destroying && !scene.IsBuilding && !scene.IsDetached && scene.IsLive && go.activeInHierarchy;
    }

    /// <summary>Brings the subtree's delivered state in line with activeInHierarchy, parent first.</summary>
    public void RefreshActivation(GameObject root)
    {
        var subtree = ListPool<GameObject>.Rent();
        try
        {
            Hierarchy.CollectSubtree(root._transform, subtree);
            foreach (var go in subtree)
            {
                if (go._destroyed)
                    continue;
                // Asked for each object at its turn, because a parent's callback may just have
                // deactivated or destroyed this one.
                var want = ShouldBeActivated(go);
                if (want && !go._activated)
                    Activate(go);
                else if (!want && go._activated)
                    Deactivate(go);
            }
        }
        finally
        {
            ListPool<GameObject>.Return(subtree);
        }
    }

    private void Activate(GameObject go)
    {
        go._activated = true;
        var components = ListPool<Component>.Rent();
        try
        {
            // A component added by one of these Awakes is not in the snapshot, but it is not
            // missed: _activated is already true, so OnComponentAdded wakes it at once.
            components.AddRange(go._components);
            foreach (var c in components)
            {
                // An earlier callback switched the object off or destroyed it, so the remaining
                // components get no Awake now.
                if (!go._activated)
                    break;
                if (c is Behaviour b && !b._destroyed)
                    AwakeAndEnable(b);
            }
        }
        finally
        {
            ListPool<Component>.Return(components);
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b._awoken)
        {
            // Set first, so Awake runs once even if it throws or toggles activation.
            b._awoken = true;
            Invoke(b, Message.Awake);
        }
        // Awake may have destroyed the behaviour, switched it or its object off, or already caused
        // it to be enabled.
        if (!b._destroyed && b._gameObject!._activated && b.enabled && !b._enabledState)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.Traits.HasOnGUI)
            Gui.GuiRuntime.For(_engine);
        b._enabledState = true;
        // A behaviour enabled while UpdateEpoch is 7 is stamped 7, which tells it apart from those
        // enabled before that phase began.
        b._enableEpoch = UpdateEpoch;
        if (!b._started)
            StartsPending = true;
        Invoke(b, Message.OnEnable);
    }

    private void Disable(Behaviour b)
    {
        // Cleared first, so a disable from inside OnDisable finds nothing left to do.
        b._enabledState = false;
        Invoke(b, Message.OnDisable);
    }

    private void Deactivate(GameObject go)
    {
        go._activated = false;
        var components = ListPool<Component>.Rent();
        try
        {
            components.AddRange(go._components);
            foreach (var c in components)
            {
                if (c is Behaviour { _enabledState: true } b && !b._destroyed)
                    Disable(b);
            }
            // Routines stop for disabled behaviours too, and only after the OnDisable calls, so
            // one started in OnDisable is stopped as well.
            foreach (var c in components)
            {
                if (c is Behaviour b)
                    _engine.Routines.StopAll(b);
            }
        }
        finally
        {
            ListPool<Component>.Return(components);
        }
    }

    public void OnComponentAdded(Component component)
    {
        if (component is Behaviour b && component._gameObject!._activated)
            AwakeAndEnable(b);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (b.enabled)
        {
            // Before Awake only the property changes; AwakeAndEnable reads it once Awake has run.
            if (b._gameObject!._activated && b._awoken && !b._enabledState)
                Enable(b);
        }
        else if (b._enabledState)
        {
            Disable(b);
        }
    }

    /// <summary>The object, then its descendants, get OnDisable, then all get OnDestroy; then it leaves the hierarchy.</summary>
    public void DestroyObject(GameObject root)
    {
        if (root._destroyed || root._destroying)
            return;
        var subtree = ListPool<GameObject>.Rent();
        var components = ListPool<Component>.Rent();
        try
        {
            Hierarchy.CollectSubtree(root._transform, subtree);
            // The whole subtree is marked before any callback: from here AddComponent throws, a
            // nested Destroy of one of these objects returns at once, and none of them can be
            // activated again.
            foreach (var go in subtree)
                go._destroying = true;

            foreach (var go in subtree)
            {
                if (!go._activated)
                    continue;
                go._activated = false;
                components.Clear();
                components.AddRange(go._components);
                foreach (var c in components)
                {
                    if (c is Behaviour { _enabledState: true } b && !b._destroyed)
                        Disable(b);
                }
            }
            foreach (var go in subtree)
            {
                components.Clear();
                components.AddRange(go._components);
                foreach (var c in components)
                {
                    // A behaviour whose object was never activated got no Awake, so it gets no
                    // OnDestroy either.
                    if (c is Behaviour { _awoken: true } b && !b._destroyed)
                        Invoke(b, Message.OnDestroy);
                }
            }

            // Children attached during the callbacks go down with the rest.
            subtree.Clear();
            Hierarchy.CollectSubtree(root._transform, subtree);
            var t = root._transform;
            if (t._parent is not null)
            {
                var parent = t._parent;
                parent._children.Remove(t);
                _engine.Hierarchy.Changed();
                t._parent = null;
                // Told only after the link is cut, so the parent no longer sees this child.
                parent.OnChildrenChanged();
            }
            else
            {
                root._scene.RemoveRoot(root);
            }
            foreach (var go in subtree)
            {
                go._destroying = true;
                go._activated = false;
                foreach (var c in go._components)
                {
                    if (c is Behaviour b)
                    {
                        b._enabledState = false;
                        _engine.Routines.StopAll(b);
                    }
                    // Set only after the callbacks, so a component still compares unequal to null
                    // inside its own OnDisable and OnDestroy.
                    c._destroyed = true;
                }
                go._destroyed = true;
            }
        }
        finally
        {
            ListPool<GameObject>.Return(subtree);
            ListPool<Component>.Return(components);
        }
        RunAfterDestroy();
    }

    public void DestroyComponent(Component component)
    {
        // The object keeps its transform at index 0 and its place in the tree depends on it, so it
        // cannot go alone.
        if (component is Transform)
        {
            _log.Error("Destroying the transform component is not allowed; destroy the object instead.", new LogContext(component));
            return;
        }
        var go = component.gameObject;
        if (component is Behaviour b)
        {
            if (b._enabledState)
                Disable(b);
            // OnDisable may itself have destroyed this component, and then OnDestroy has already
            // been sent.
            if (b._awoken && !b._destroyed)
                Invoke(b, Message.OnDestroy);
            _engine.Routines.StopAll(b);
            // OnDestroy could have set enabled and so turned this on again.
            b._enabledState = false;
        }
        go._components.Remove(component);
        _engine.Hierarchy.Changed();
        component._destroyed = true;
        RunAfterDestroy();
    }

    private void RunAfterDestroy()
    {
        try
        {
            // A failing hook is logged without a context object, and the Destroy that led here
            // still returns normally.
            AfterDestroy?.Invoke();
        }
        catch (Exception ex)
        {
            LogException(ex, null);
        }
    }

    /// <summary>Calls one message; an exception is logged at Exception level and the caller carries on.</summary>
    public void Invoke(Behaviour b, Message message)
    {
        try
        {
            b.Send(message);
        }
        catch (Exception ex)
        {
            LogException(ex, b);
        }
    }

    /// <summary>Logs a callback's exception; a failing log never breaks the frame.</summary>
    public void LogException(Exception ex, object? context)
    {
        try
        {
            _log.Exception(ex, context);
        }
        catch
        {
            // The log port itself failed; nothing more can be reported.
        }
    }
}

/// <summary>The engine messages without arguments.</summary>
internal enum Message
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,
    FocusGained,
    FocusLost,
    Paused,
    Resumed,
    OnRectTransformDimensionsChange,
    OnGUI,
}
