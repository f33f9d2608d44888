using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Engine.Tweening;

namespace Dwellara.Engine.Tests.Tweening;

/// <summary>Two tweened values, an event log and actions to run before given frames, for timeline tables.</summary>
public sealed class TweenProbe
{
    private readonly Dictionary<int, List<Action>> _before = new();

    public float V;
    public float W;
    public readonly List<string> Events = new();

    public Action Mark(string name, Action? then = null) => () =>
    {
        Events.Add(name);
        then?.Invoke();
    };

    /// <summary>A linear tween of V, logging "v.start" and "v.complete".</summary>
    public Tweener<float> MoveV(float to, float duration) =>
        Tweens.To(() => V, x => V = x, to, duration).SetEase(Ease.Linear).OnStart(Mark("v.start")).OnComplete(Mark("v.complete"));

    public Tweener<float> MoveW(float to, float duration) =>
        Tweens.To(() => W, x => W = x, to, duration).SetEase(Ease.Linear).OnStart(Mark("w.start")).OnComplete(Mark("w.complete"));

    /// <summary>Runs action just before frame (1 is the first step).</summary>
    public void Before(int frame, Action action)
    {
        if (!_before.TryGetValue(frame, out var list))
            _before[frame] = list = new List<Action>();
        list.Add(action);
    }

    internal void RunBefore(int frame)
    {
        if (_before.TryGetValue(frame, out var list))
        {
            foreach (var a in list)
                a();
        }
    }

    /// <summary>"events | v=.. w=.." and clears the events.</summary>
    public string Take()
    {
        var line = string.Join(" ", Events) + " | v=" + V.ToString("F2", CultureInfo.InvariantCulture) + " w=" + W.ToString("F2", CultureInfo.InvariantCulture);
        Events.Clear();
        return line.TrimStart();
    }
}
