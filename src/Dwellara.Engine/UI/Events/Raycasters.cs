using System.Collections.Generic;

namespace Dwellara.Engine.UI.Events;

/// <summary>Finds what lies under a pointer for one part of the scene.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>Adds this raycaster's hits at the event's position, top-most first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnable() => UiToolkit.Of(this).HierarchyChanged();

    protected override void OnDisable() => UiToolkit.Of(this).HierarchyChanged();
}

/// <summary>
/// Makes the graphics whose nearest canvas is this object's canvas hittable: a graphic is hit when it is a raycast
/// target, contains the point, every group above it blocks raycasts and no mask clips the point. Hits rank by
/// (sorting layer, sorting order, pre-order depth), the same key as drawing.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList) =>
        UiToolkit.Of(this).Raycast(eventData.position, resultAppendList, this);
}
