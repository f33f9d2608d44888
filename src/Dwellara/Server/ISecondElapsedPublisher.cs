namespace Dwellara.Server;

/// <summary>Where the server clock posts its once-a-second event (the bus controller: global bus, then local).</summary>
public interface ISecondElapsedPublisher
{
    void Publish(ServerTimeController.SecondElapsedEvent secondElapsed);
}
