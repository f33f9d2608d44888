namespace Dwellara.Data.Quests;

/// <summary>A quest the server decides; its completion is reported the first time a sync shows it.</summary>
public sealed class QuestControllerServer : QuestController
{
    public const string Id = "SERVER";

    private bool _hasNotifiedCompleted;

    /// <summary>A quest that arrives completed is never reported.</summary>
    public override void Init()
    {
        _hasNotifiedCompleted = Model.is_completed;
    }

    /// <summary>Takes the server's state again and reports a completion it shows for the first time.</summary>
    public override void SyncWithServer()
    {
        if (Model.id is { } id && DataService.GetQuestServerModel(id) is { } state)
            _model = state;
        if (_hasNotifiedCompleted || !Model.is_completed)
            return;
        _hasNotifiedCompleted = true;
        EventListener?.OnQuestComplete(this);
    }
}
