namespace Dwellara.Kernel.Tasks;

/// <summary>A developer task for trying graphs out: it logs its wake-up, its start and its completion.</summary>
public class TestTask : Task
{
    public string id = "";

    protected override void Awake() => Log.Info("#Test# Test task Awake " + id);

    public override void DoStart()
    {
        Log.Info("#Test# Test task DoSatart " + id);
        Complete();
        Log.Info("#Test#  Test task Complete " + id);
    }
}
