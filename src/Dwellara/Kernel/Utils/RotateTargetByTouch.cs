using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Kernel.Utils;

/// <summary>Turns its target about the target's own up axis as the player drags horizontally.</summary>
public class RotateTargetByTouch : Behaviour, IDragHandler
{
    public GameObject? target;

    /// <summary>The event system's drag: forwards the pointer's movement since the last drag event.</summary>
    public void OnDrag(PointerEventData eventData) => OnDrag(eventData.delta);

    /// <summary>One drag event: the target turns by minus the horizontal distance, in pixels, as degrees.</summary>
    public void OnDrag(Vector2 dragDelta)
    {
        if (target.IsAlive())
            target!.transform.Rotate(Vector3.UnitY, -dragDelta.X, Space.Self);
    }
}
