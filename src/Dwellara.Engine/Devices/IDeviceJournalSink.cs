namespace Dwellara.Engine.Devices;

/// <summary>Where journal entries go besides memory. Called in journal order, one entry at a time.</summary>
public interface IDeviceJournalSink
{
    void Write(DeviceJournalEntry entry);
}
