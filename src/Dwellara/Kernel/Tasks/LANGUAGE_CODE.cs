namespace Dwellara.Kernel.Tasks;

/// <summary>A language the kernel settings can force; <see cref="DISABLED"/> uses the device language.</summary>
public enum LANGUAGE_CODE
{
    DISABLED = 0,
    ES = 1,
    EN = 2,
    DE = 3,
    PT = 4,
    RU = 5,
    IT = 6,
    FR = 7,
    ZH = 8,
    ZH_TW = 9,
    JA = 10,
    KO = 11,
}
