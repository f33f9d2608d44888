namespace Dwellara.Server;

/// <summary>The values a call's result takes; the engine writes 0 for every failure it detects itself.</summary>
public enum eResult
{
    RESULT_FATAL_ERROR = 0,
    RESULT_OK = 1,
    RESULT_CALL_ERROR = 2,
}
