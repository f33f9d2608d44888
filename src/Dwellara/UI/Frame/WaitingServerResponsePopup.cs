/*
 * Builds a popup with an icon in its middle and turns that icon on each tick. Create switches off
 * manual closing and hands the icon to _waitingIconTransform, which TickInternal rotates; the back
 * key's handler is overridden with an empty body.
 */
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Look;

namespace Dwellara.UI.Frame;

/// <summary>The spinner shown while the game waits for the server; the player cannot close it, only its hide does.</summary>
public sealed class WaitingServerResponsePopup : DwellaraPopup
{
    public RectTransform? _waitingIconTransform;
    public float _spinSpeed = 270f;

    public static WaitingServerResponsePopup Create(Transform uiRoot)
    {
        var popup = FramePopups.Create<WaitingServerResponsePopup>(uiRoot, UiNames.WaitingPopup);
        popup.CanBeClosedManually = false;
        var body = FramePopups.Body(popup);
        body.sizeDelta = new Vector2(260f, 260f);
        var icon = UiFactory.Anchored(body, UiNames.WaitingPopupIcon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        UiFactory.Icon(icon, UiFactory.SpinnerIcon, UiTheme.Accent);
        popup._waitingIconTransform = icon;
        return popup;
    }

    protected override void TickInternal(float deltaTime)
    {
        if (_waitingIconTransform is null)
            return;
        var angles = _waitingIconTransform.localEulerAngles;
        // Scaling by deltaTime keeps the speed the same at any frame rate: 270 degrees per second
        // is 5.4 degrees in a tick of 0.02 s, or a full turn in about 1.33 s.
        _waitingIconTransform.localEulerAngles = new Vector3(angles.X, angles.Y, angles.Z - _spinSpeed * deltaTime);
    }

    /// <summary>The back key does nothing here.</summary>
    protected override void OnAndroidBackButtonClickedInternal() { }
}
