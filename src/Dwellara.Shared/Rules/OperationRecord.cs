namespace Dwellara.Shared.Rules;

/// <summary>Result of one rules operation: when it ran, whether it succeeded, and its code.</summary>
public class OperationRecord
{
    public int time;
    public bool success;
    public string? message;
    public int errorCode;
}
