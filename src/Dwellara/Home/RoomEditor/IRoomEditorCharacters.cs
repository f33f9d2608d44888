namespace Dwellara.Home.RoomEditor;

/// <summary>What the room editor needs of the characters: the local character steps out of the way while the rooms are furnished.</summary>
public interface IRoomEditorCharacters
{
    /// <summary>The local character stops and is hidden.</summary>
    void StepAside();

    /// <summary>The local character shows again and goes on.</summary>
    void StepBack();
}
