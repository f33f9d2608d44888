namespace Dwellara.Data.Save;

/// <summary>The server clock as the save library reads it.</summary>
public interface ISaveTimeReader
{
    /// <summary>Server time in whole seconds.</summary>
    int GetCurrentTimestamp();
}
