using Dwellara.Engine.Objects;
using Dwellara.UI.Framework;

namespace Dwellara.UI;

/// <summary>Ticks the scene's UI system every frame, in the game hub's place until the hub exists.</summary>
public sealed class UISystemTicker : Behaviour
{
    public UISystem? uiSystem;

    protected override void Update() => uiSystem?.Tick(Dwellara.Engine.Time.Time.deltaTime);
}
