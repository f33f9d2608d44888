using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Events;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Kernel.Messaging;
using Dwellara.Game.Save;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Dialog;

/// <summary>
/// The first visit to a character's home: the first time the main screen is up for a character with a career, the
/// grandma welcomes them line by line and the shop's clerk points to the furniture. A tap finishes a line, the next
/// tap goes on; the last one closes the box. Each character is greeted once, kept in the preferences from the moment
/// the greeting is due.
/// </summary>
public sealed class IntroDialog : Behaviour
{
    public const float StartDelaySeconds = 0.6f;
    public const string Sheet = DialogController.DialogSheet;
    public const string GreetedKeyPrefix = "INTRO_GREETED_";

    public static readonly IReadOnlyList<(string Speaker, string Key, eExpression Expression)> Lines = new[]
    {
        (DialogSpeakers.Grandma, "DIALOG_INTRO_WELCOME", eExpression.SMILE),
        (DialogSpeakers.Grandma, "DIALOG_INTRO_WORK", eExpression.MOUTH_OPEN),
        (DialogSpeakers.Clerk, "DIALOG_INTRO_FURNITURE", eExpression.SMILE),
    };

    public DialogController? dialog;

    private GameplaySystem? _gameplaySystem;
    private SlotSystem? _slotSystem;
    private DwellaraUISystem? _uiSystem;
    private IPreferences? _preferences;
    private IMessageBus? _bus;
    private Sequence? _start;
    private int _next;

    public bool IsRunning { get; private set; }

    /// <summary>The line shown now (its index), or -1.</summary>
    public int CurrentLine => IsRunning ? _next - 1 : -1;

    /// <summary>The character at home on the main screen with a career, or none; the scene's systems decide unless set.</summary>
    public Func<string?>? CharacterAtHome { get; set; }

    private Dwellara.Kernel.Tasks.ITutorialState? _tutorial;

    [Inject]
    public void InjectIntro(GameplaySystem? gameplaySystem = null, SlotSystem? slotSystem = null, DwellaraUISystem? uiSystem = null,
        IPreferences? preferences = null, IMessageBus? bus = null, Dwellara.Kernel.Tasks.ITutorialState? tutorial = null)
    {
        _tutorial = tutorial;
        _gameplaySystem = gameplaySystem;
        _slotSystem = slotSystem;
        _uiSystem = uiSystem;
        _preferences = preferences;
        _bus?.UnSubscribe<CareerSelectedEvent>(OnCareerSelected);
        _bus = bus;
        _bus?.Subscribe<CareerSelectedEvent>(OnCareerSelected);
    }

    // A career just chosen: its character's greeting is due now, even if the game stops before the house is up.
    private void OnCareerSelected(IMessageBusEvent e)
    {
        var slot = _slotSystem?.GeneralPersistentModel?.currentSlot;
        if (string.IsNullOrEmpty(slot) || _preferences is null || _preferences.GetInt(GreetedKey(slot), 0) == 1)
            return;
        _preferences.SetInt(GreetedKey(slot), 1);
        Schedule();
    }

    private void Schedule()
    {
        _start?.Kill();
        _start = Tweens.Sequence().SetId(UIAnimations.TweenId).AppendInterval(StartDelaySeconds).AppendCallback(Begin);
    }

    public static string GreetedKey(string slotId) => GreetedKeyPrefix + slotId;

    private string? _knownGreeted;

    private string? SceneCharacterAtHome() =>
        _gameplaySystem is { IsCareerInitialized: true, CurrentMode: eGameMode.HOUSE, IsTraveling: false } && _uiSystem is { IsOnMainMenu: true }
            ? _slotSystem?.GeneralPersistentModel?.currentSlot
            : null;

    protected override void Update() => Tick();

    /// <summary>Starts the greeting of a character at home who has not had it.</summary>
    public void Tick()
    {
        if (IsRunning || _start is { IsActive: true } || dialog is null || _preferences is null)
            return;
        var slot = CharacterAtHome is { } atHome ? atHome() : SceneCharacterAtHome();
        // The slot last found greeted is not looked up again each frame (its key is a new string).
        if (string.IsNullOrEmpty(slot) || slot == _knownGreeted)
            return;
        if (_preferences.GetInt(GreetedKey(slot), 0) == 1)
        {
            _knownGreeted = slot;
            return;
        }
        _preferences.SetInt(GreetedKey(slot), 1);
        _knownGreeted = slot;
        // A moment for the house and the main screen to settle first.
        Schedule();
    }

    protected override void OnDestroy()
    {
        _start?.Kill();
        _bus?.UnSubscribe<CareerSelectedEvent>(OnCareerSelected);
        _bus = null;
    }

    public void Begin()
    {
        if (dialog is null || IsRunning)
            return;
        // A running tutorial welcomes the character itself: the greeting gives way to it (and stays given).
        if (_tutorial?.IsTutorialRunning == true)
            return;
        IsRunning = true;
        _next = 0;
        ShowNext();
    }

    private void ShowNext()
    {
        if (dialog is null)
            return;
        if (_next >= Lines.Count)
        {
            IsRunning = false;
            dialog.Hide(null);
            return;
        }
        var (speaker, key, expression) = Lines[_next++];
        dialog.Show(new TextData(Sheet, key), new CharacterData(speaker, expression), new BackgroundData(backgroundVisible: true, blockUI: true), ShowNext);
    }
}
