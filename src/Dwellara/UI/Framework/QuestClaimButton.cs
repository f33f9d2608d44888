/*
 * Switches a claim button between two areas and passes its enabled state on to the inner button.
 * Both Show methods leave the inner button disabled, so Refresh has to come after them to have a
 * lasting effect.
 */
using Dwellara.Engine.Objects;

namespace Dwellara.UI.Framework;

/// <summary>The claim button of a quest card, with a normal and a maximum-reached face.</summary>
public class QuestClaimButton : Behaviour
{
    public DwellaraButtonBase? button;
    public GameObject? _normalArea;
    public GameObject? _maxArea;

    private bool _isMaxMode;

    public bool interactable { get; set; }

    public bool forceDisabled { get; set; }

    public bool IsMaxMode => _isMaxMode;

    public void Refresh(bool enabled)
    {
        if (button is not null)
            button.interactable = enabled;
        interactable = enabled;
    }

    public void ShowAsMaxReached()
    {
        _isMaxMode = true;
        _maxArea?.SetActive(true);
        _normalArea?.SetActive(false);
        if (button is not null)
            button.interactable = false;
    }

    /// <summary>
    /// Comes up disabled; the caller follows with Refresh(true) when the claim is available.
    /// </summary>
    public void ShowAsNormal()
    {
        _isMaxMode = false;
        _maxArea?.SetActive(false);
        _normalArea?.SetActive(true);
        if (button is not null)
            button.interactable = false;
        interactable = false;
    }
}
