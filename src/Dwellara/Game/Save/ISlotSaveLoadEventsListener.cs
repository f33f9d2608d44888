namespace Dwellara.Game.Save;

/// <summary>Told how the boot load and the saves of <see cref="SlotSystem"/> end.</summary>
public interface ISlotSaveLoadEventsListener
{
    void OnLoadSuccess();

    /// <summary>No readable copy of a save the server holds; nothing will be saved until a load succeeds.</summary>
    void OnLoadError(string error);

    void OnSaveSuccess();

    void OnSaveError(string error);
}
