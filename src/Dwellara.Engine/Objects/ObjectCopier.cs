/*
 * Clones a GameObject with its components and descendants, then turns references inside the clone
 * toward the clone itself. Instantiate runs the whole sequence: CopyTree builds the objects and
 * records each original with its copy in a map, the root is posed and parented, RemapFields
 * rewrites fields through the map, and activation is refreshed last. Remapping waits for the full
 * map because a component may refer to an object that is copied after it.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Dwellara.Engine.Scenes;

namespace Dwellara.Engine.Objects;

/// <summary>
/// Makes copies of object hierarchies. Fields are copied member-wise; references to objects or components of the
/// copied hierarchy are pointed at their copies, others are shared. Arrays and lists get their own copy, with the
/// same remapping of their elements; events get their own copy, with the listeners they had.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// FieldsOf stops climbing at the first of these types, so parent, child and owner links are
    /// not remapped; CopyTree sets those itself.
    /// </summary>
    private static readonly HashSet<Type> EngineBases = new()
    {
        typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(object),
    };

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        Action<GameObject>? beforeAwake = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed)
            throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        if (parent is not null && parent._destroyed)
            throw new ArgumentException("The parent has been destroyed.", nameof(parent));

        // A component stands for its whole GameObject, so passing one copies all its siblings and
        // descendants too.
        var source = original as GameObject ?? ((Component)(EngineObject)original).gameObject;
        var engine = source.Engine;
        var scene = parent?.gameObject._scene ?? engine.Scenes.TargetScene;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);

        var copy = CopyTree(source, null, scene, map);
        copy.name = source.name + "(Clone)";
        var t = copy._transform;
        var st = source._transform;
        if (position.HasValue || rotation.HasValue)
        {
            // Parenting comes first because the world position and rotation setters convert
            // through the current parent. The local scale is left as copied.
            if (parent is not null)
                t.Reparent(parent, false, refreshActivation: false);
            t.position = position ?? st.position;
            t.rotation = rotation ?? st.rotation;
        }
        else if (parent is null || worldPositionStays)
        {
            // The copy is still a root here, so local values equal world values, and Reparent then
            // converts them. A source with world scale 2 placed under a parent of scale 4 ends
            // with local scale 0.5.
            t.localPosition = st.position;
            t.localRotation = st.rotation;
            t.localScale = st.lossyScale;
            if (parent is not null)
                t.Reparent(parent, true, refreshActivation: false);
        }
        else
        {
            t.Reparent(parent, false, refreshActivation: false);
        }

        foreach (var pair in map)
        {
            if (pair.Value is Component component)
                RemapFields(component, map);
        }

        // The callback sees remapped fields but runs ahead of the activation refresh. It may
        // destroy the copy, hence the check that follows.
        beforeAwake?.Invoke(copy);
        if (!copy._destroyed)
            engine.Lifecycle.RefreshActivation(copy);
        // Gives back the counterpart of what was passed in: the copied component for a component,
        // the new root for a GameObject.
        return (T)map[original];
    }

    private static GameObject CopyTree(GameObject source, Transform? parentCopy, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        // The clone starts out sharing the source's child list and parent; the reset must detach
        // both before anything is added to it.
        var transform = (Transform)source._transform.CloneMembers();
        transform.ResetCopiedEngineState();
        var copy = new GameObject(source.Engine, source.name, scene, activate: false, transform: transform)
        {
            layer = source.layer,
            tag = source.tag,
        };
        copy._activeSelf = source._activeSelf;
        map[source] = copy;
        map[source._transform] = transform;

        if (parentCopy is not null)
        {
            // Links the child directly rather than through Reparent, which keeps its local pose
            // and raises no parent or child hooks.
            scene.RemoveRoot(copy);
            transform._parent = parentCopy;
            parentCopy._children.Add(transform);
            copy.Engine.Hierarchy.Changed();
        }

        // Starts at 1 because the transform, already cloned above, takes the first slot.
        for (var i = 1; i < source._components.Count; i++)
        {
            var original = source._components[i];
            if (original._destroyed)
                continue;
            var clone = (Component)original.CloneMembers();
            clone.ResetCopiedEngineState();
            clone._gameObject = copy;
            copy._components.Add(clone);
            copy.Engine.Hierarchy.Changed();
            map[original] = clone;
        }

        foreach (var child in source._transform._children)
            CopyTree(child.gameObject, transform, scene, map);
        return copy;
    }

    private static void RemapFields(Component component, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    continue;
                case Dwellara.Engine.UI.ICopiedPerObject perObject:
                    field.SetValue(component, perObject.CopyForObject());
                    break;
                case EngineObject target:
                    // A target outside the copied hierarchy is not in the map, so the field keeps
                    // sharing it.
                    if (map.TryGetValue(target, out var mapped))
                        field.SetValue(component, mapped);
                    break;
                case Array array:
                    // With a child and an outside object as elements, the new array holds the
                    // child's copy and the same outside object.
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is EngineObject element && map.TryGetValue(element, out var mappedElement))
                            arrayCopy.SetValue(mappedElement, i);
                    }
                    field.SetValue(component, arrayCopy);
                    break;
                // Matches exactly List<T>; a subclass or another collection matches no case and
                // stays shared with the source.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        listCopy.Add(item is EngineObject element && map.TryGetValue(element, out var mappedItem) ? mappedItem : item);
                    field.SetValue(component, listCopy);
                    break;
            }
        }
    }

    /// <summary>Reference-typed instance fields declared below the engine's base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs one class at a time because reflection on a derived type does not return private
        // fields of its bases.
        for (var current = t; current is not null && !EngineBases.Contains(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = field.FieldType;
                // These fields keep what the member-wise clone gave them.
                if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft) || ft.IsPointer)
                    continue;
                fields.Add(field);
            }
        }
        return fields.ToArray();
    });
}
