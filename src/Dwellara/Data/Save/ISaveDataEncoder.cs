namespace Dwellara.Data.Save;

/// <summary>Turns the save text into the local file's bytes and back.</summary>
public interface ISaveDataEncoder
{
    byte[] EncodeData(string text);

    /// <summary>Throws when the bytes are not a file this encoder wrote.</summary>
    string DecodeData(byte[] bytes);
}
