using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI;

/// <summary>Base of the UI components: behaviours that live on a rect transform.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>Enabled on an object active in hierarchy.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The object's rect transform (added in Awake when the object had a plain transform).</summary>
    public RectTransform rectTransform => EnsureRectTransform(gameObject);

    protected override void Awake() => EnsureRectTransform(gameObject);

    internal static RectTransform EnsureRectTransform(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();
}
