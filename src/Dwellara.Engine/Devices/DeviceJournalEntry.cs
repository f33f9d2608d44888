namespace Dwellara.Engine.Devices;

/// <summary>One call to, or callback from, an outside service; <see cref="Arguments"/> are already redacted.</summary>
public sealed record DeviceJournalEntry(long Sequence, DeviceService Service, DeviceEntryKind Kind, string Operation, DeviceArgs Arguments)
{
    /// <summary><c>operation(arguments)</c>, e.g. <c>design(eventName='A:B:C')</c>.</summary>
    public string Text => $"{Operation}({Arguments.Describe()})";

    /// <summary><c>service text</c> for a call and <c>service &lt;- text</c> for a callback.</summary>
    public override string ToString() => Kind == DeviceEntryKind.Call ? $"{Service.Name} {Text}" : $"{Service.Name} <- {Text}";
}
