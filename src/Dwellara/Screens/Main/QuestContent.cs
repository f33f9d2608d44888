using System.Numerics;
using Dwellara.Data.Quests;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Careers;
using Dwellara.Game.Quests;
using Dwellara.Screens.Quests;
using Dwellara.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;

namespace Dwellara.Screens.Main;

/// <summary>
/// The main screen's quests button: its star lights up while the current quest waits to be claimed, and a completed quest
/// slides the quest banner in once.
/// </summary>
public sealed class QuestContent : Behaviour, IQuestWidget
{
    public const string OffSprite = QuestCardWidget.InProgressIcon;
    public const string OnSprite = QuestCardWidget.CompletedIcon;

    public DwellaraButtonBase? _questsButton;
    public QuestInfoWidget? _questInfoWidget;
    public Image? _questsButtonIcon;
    public Sprite? _offSprite;
    public Sprite? _onSprite;

    private DwellaraQuestsSystem? _questsSystem;
    private CareerSystem? _careerSystem;
    // Completions not announced yet, by quest id: only the current quest, completed and not claimed, is announced.
    private readonly System.Collections.Generic.HashSet<string> _showCompletedQuestMsg = new();
    private bool _notificacionOn;

    [Inject]
    public void InjectQuests(DwellaraQuestsSystem? questsSystem = null, CareerSystem? careerSystem = null, ILocalization? localization = null)
    {
        _questsSystem = questsSystem;
        _careerSystem = careerSystem;
        if (_questInfoWidget is not null)
            _questInfoWidget._localization = localization;
    }

    public bool IconOn => _notificacionOn;

    public bool CompletedMessagePending => _showCompletedQuestMsg.Count > 0;

    /// <summary>Puts the star on the button and the banner under the header, on the right.</summary>
    public static QuestContent Create(DwellaraButtonBase questsButton, RectTransform menuRoot)
    {
        var content = questsButton.gameObject.AddComponent<QuestContent>();
        content._questsButton = questsButton;
        var icon = UiFactory.Anchored(questsButton.transform, UiNames.MainMenuQuestsIcon, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(64f, 64f));
        content._questsButtonIcon = icon.gameObject.AddComponent<Image>();
        content._questsButtonIcon.raycastTarget = false;
        content._offSprite = Sprites.Get(OffSprite);
        content._onSprite = Sprites.Get(OnSprite);
        content._questInfoWidget = QuestInfoWidget.Create(menuRoot, new Vector2(-340f, -640f));
        content.SetIcon(false);
        return content;
    }

    public void Initialize()
    {
        _questInfoWidget?.Initialize();
        _showCompletedQuestMsg.Clear();
    }

    /// <summary>The quests module's completion callback: the banner waits for the next refresh.</summary>
    public void OnQuestCompleted(QuestController quest)
    {
        if (quest?.GetDynamicModel() is { id: { } id })
            _showCompletedQuestMsg.Add(id);
    }

    /// <summary>Each refresh of the main screen: the icon follows the current quest; a pending completion shows the banner once.</summary>
    public void Refresh()
    {
        if (_careerSystem is not { IsInitialized: true })
            return;
        var quest = _questsSystem?.GetCurrentQuestDynamicModel();
        if (quest is null)
        {
            if (_notificacionOn)
                SetIcon(false);
            return;
        }
        if (quest.is_completed && !_notificacionOn)
            SetIcon(true);
        else if (!quest.is_completed && _notificacionOn)
            SetIcon(false);
        if (quest.id is { } id && quest.is_completed && !quest.is_claimed && _showCompletedQuestMsg.Remove(id))
            _questInfoWidget?.ShowQuestCompletedAlert();
    }

    private void SetIcon(bool on)
    {
        _notificacionOn = on;
        if (_questsButtonIcon is null)
            return;
        _questsButtonIcon.sprite = on ? _onSprite : _offSprite;
        _questsButtonIcon.color = on ? Color.white : UiTheme.Disabled;
    }
}
