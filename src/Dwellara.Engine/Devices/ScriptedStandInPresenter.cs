using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Devices;

/// <summary>
/// The headless presenter: each modal is answered through the callback queue, after <see cref="AnswerAfterFrames"/>
/// drains, with the next scripted answer of its id or else its default answer. A player cannot press a button
/// before it is enabled, so an answer given earlier is reported at the moment the button became pressable.
/// </summary>
public sealed class ScriptedStandInPresenter : IStandInPresenter
{
    private readonly object _gate = new();
    private readonly IDeviceCallbackQueue _callbacks;
    private readonly Dictionary<string, OutcomeScript<StandInAnswer?>> _answers = new(StringComparer.Ordinal);
    private readonly List<StandInModal> _shown = new();
    private readonly List<OpenModal> _open = new();
    private readonly Dictionary<string, StandInStrip> _strips = new(StringComparer.Ordinal);
    private int _answerAfterFrames = 1;

    public ScriptedStandInPresenter(IDeviceCallbackQueue callbacks)
    {
        _callbacks = callbacks ?? throw new ArgumentNullException(nameof(callbacks));
    }

    /// <summary>Drains from opening to the answer; 1 = the next.</summary>
    public int AnswerAfterFrames
    {
        get => _answerAfterFrames;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _answerAfterFrames = value;
        }
    }

    /// <summary>When set, modals stay open until <see cref="Answer"/> closes them.</summary>
    public bool HoldModals { get; set; }

    public bool IsModalOpen
    {
        get
        {
            lock (_gate)
            {
                return _open.Count > 0;
            }
        }
    }

    /// <summary>Every modal shown so far, oldest first.</summary>
    public IReadOnlyList<StandInModal> Shown
    {
        get
        {
            lock (_gate)
            {
                return _shown.ToArray();
            }
        }
    }

    /// <summary>The strips on screen now, by id.</summary>
    public IReadOnlyDictionary<string, StandInStrip> Strips
    {
        get
        {
            lock (_gate)
            {
                return new Dictionary<string, StandInStrip>(_strips, StringComparer.Ordinal);
            }
        }
    }

    /// <summary>The answers for modals of that id; a null outcome means "the modal's default answer".</summary>
    public OutcomeScript<StandInAnswer?> AnswersFor(string modalId)
    {
        ArgumentException.ThrowIfNullOrEmpty(modalId);
        lock (_gate)
        {
            if (!_answers.TryGetValue(modalId, out OutcomeScript<StandInAnswer?>? script))
            {
                script = new OutcomeScript<StandInAnswer?>(null);
                _answers.Add(modalId, script);
            }
            return script;
        }
    }

    public void ShowModal(StandInModal modal, Action<StandInAnswer> onAnswered)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(onAnswered);
        StandInAnswer answer = Pressable(modal, AnswersFor(modal.Id).Next() ?? modal.DefaultAnswer);
        var open = new OpenModal(modal, onAnswered);
        lock (_gate)
        {
            _shown.Add(modal);
            _open.Add(open);
        }
        if (!HoldModals)
        {
            PostIn(AnswerAfterFrames, () => Close(open, answer));
        }
    }

    /// <summary>Closes the oldest open modal with this answer at the next drain.</summary>
    /// <exception cref="InvalidOperationException">No modal is open.</exception>
    public void Answer(string buttonId, float secondsOpen)
    {
        OpenModal open;
        lock (_gate)
        {
            if (_open.Count == 0)
            {
                throw new InvalidOperationException("No stand-in modal is open.");
            }
            open = _open[0];
        }
        StandInAnswer answer = Pressable(open.Modal, new StandInAnswer(buttonId, secondsOpen));
        _callbacks.Post(() => Close(open, answer));
    }

    public void ShowStrip(StandInStrip strip)
    {
        ArgumentNullException.ThrowIfNull(strip);
        lock (_gate)
        {
            _strips[strip.Id] = strip;
        }
    }

    public void HideStrip(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        lock (_gate)
        {
            _strips.Remove(id);
        }
    }

    private static StandInAnswer Pressable(StandInModal modal, StandInAnswer answer)
    {
        StandInButton button = modal.ButtonOf(answer.ButtonId);
        return answer.SecondsOpen < button.EnabledAfterSeconds ? answer with { SecondsOpen = button.EnabledAfterSeconds } : answer;
    }

    private void Close(OpenModal open, StandInAnswer answer)
    {
        lock (_gate)
        {
            if (!_open.Remove(open))
            {
                return;
            }
        }
        open.OnAnswered(answer);
    }

    private void PostIn(int frames, Action action)
    {
        if (frames <= 1)
        {
            _callbacks.Post(action);
            return;
        }
        _callbacks.Post(() => PostIn(frames - 1, action));
    }

    // Compared by reference: the same modal may be open twice.
    private sealed class OpenModal
    {
        public OpenModal(StandInModal modal, Action<StandInAnswer> onAnswered)
        {
            Modal = modal;
            OnAnswered = onAnswered;
        }

        public StandInModal Modal { get; }
        public Action<StandInAnswer> OnAnswered { get; }
    }
}
