using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Events;
using Dwellara.Kernel.Messaging;
using Dwellara.UI.Framework;

namespace Dwellara.Screens.Dialog;

/// <summary>
/// The first visit to a new home: once a character has chosen a career, the grandma welcomes them line by line and
/// the shop's clerk points to the furniture. A tap finishes a line, the next tap goes on; the last one closes the box.
/// </summary>
public sealed class IntroDialog : Behaviour
{
    public const float StartDelaySeconds = 0.6f;
    public const string Sheet = DialogController.DialogSheet;

    public static readonly IReadOnlyList<(string Speaker, string Key, eExpression Expression)> Lines = new[]
    {
        (DialogSpeakers.Grandma, "DIALOG_INTRO_WELCOME", eExpression.SMILE),
        (DialogSpeakers.Grandma, "DIALOG_INTRO_WORK", eExpression.MOUTH_OPEN),
        (DialogSpeakers.Clerk, "DIALOG_INTRO_FURNITURE", eExpression.SMILE),
    };

    public DialogController? dialog;

    private IMessageBus? _bus;
    private Sequence? _start;
    private int _next;

    public bool IsRunning { get; private set; }

    /// <summary>The line shown now (its index), or -1.</summary>
    public int CurrentLine => IsRunning ? _next - 1 : -1;

    [Inject]
    public void InjectIntro(IMessageBus? bus = null)
    {
        _bus?.UnSubscribe<CareerSelectedEvent>(OnCareerSelected);
        _bus = bus;
        _bus?.Subscribe<CareerSelectedEvent>(OnCareerSelected);
    }

    protected override void OnDestroy()
    {
        _start?.Kill();
        _bus?.UnSubscribe<CareerSelectedEvent>(OnCareerSelected);
        _bus = null;
    }

    private void OnCareerSelected(IMessageBusEvent e)
    {
        _start?.Kill();
        // A moment for the house and the main screen to come in first.
        _start = Tweens.Sequence().SetId(UIAnimations.TweenId).AppendInterval(StartDelaySeconds).AppendCallback(Begin);
    }

    public void Begin()
    {
        if (dialog is null || IsRunning)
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
