namespace Dwellara.Engine.Scenes;

/// <summary>Single replaces every scene but the keep-alive one; Additive loads beside them.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
