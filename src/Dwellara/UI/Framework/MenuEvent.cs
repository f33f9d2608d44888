using Dwellara.Engine.UI;

namespace Dwellara.UI.Framework;

/// <summary>An event whose listeners take the menu concerned.</summary>
public sealed class MenuEvent : UIEvent<Menu>
{
}
