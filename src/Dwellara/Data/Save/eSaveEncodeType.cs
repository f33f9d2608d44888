namespace Dwellara.Data.Save;

/// <summary>How the local save file is encoded.</summary>
public enum eSaveEncodeType
{
    PLAIN = 0,
    AESEncryption = 1,
}
