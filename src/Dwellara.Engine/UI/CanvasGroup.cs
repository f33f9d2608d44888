using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI;

/// <summary>
/// Applies to its object and everything below: alpha multiplies down the tree, interactable is ANDed down, and
/// blocksRaycasts false takes the subtree out of hits. ignoreParentGroups stops the groups above from counting.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;
    private bool _ignoreParentGroups;

    /// <summary>Clamped to [0, 1]; stored exactly as set within that range.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value)
                return;
            _ignoreParentGroups = value;
            if (IsActive())
                UiToolkit.Of(this).HierarchyChanged();
        }
    }

    protected override void OnEnable() => UiToolkit.Of(this).HierarchyChanged();

    protected override void OnDisable() => UiToolkit.Of(this).HierarchyChanged();

    /// <summary>False when an enabled group at or above the object (up to one that ignores its parents) is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t._parent)
        {
            var stop = false;
            var components = t.gameObject._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { enabled: true } group && !group._destroyed)
                {
                    if (!group.interactable)
                        return false;
                    stop |= group._ignoreParentGroups;
                }
            }
            if (stop)
                break;
        }
        return true;
    }
}
