/*
 * Stores layout sizes set by hand and asks for a new layout whenever one of them changes. Setters
 * go through Set, which drops equal values and otherwise calls SetDirty; enabling and disabling
 * the component call SetDirty too, as its sizes then start or stop counting.
 */
namespace Dwellara.Engine.UI;

/// <summary>
/// Overrides the layout sizes of its object (priority 1); a negative value leaves that size to the others.
/// ignoreLayout takes the object out of its parent group's layout.
/// </summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// Negative means not set, so a new element overrides nothing; 0 is a real size.
    /// </summary>
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;
    private int _layoutPriority = 1;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float minWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float minHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int layoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <summary>
    /// Nothing to calculate, as the sizes are given and not measured.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// The field is written before the rebuild is requested, and equal values request none.
    /// </summary>
    private void Set<T>(ref T field, T value) where T : struct, System.IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    /// <summary>
    /// Does nothing before the component has an object, after it is destroyed, or while its object
    /// is inactive.
    /// </summary>
    private void SetDirty()
    {
        if (_gameObject is not null && !_destroyed && gameObject.activeInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
