using System;
using System.Collections.Generic;

namespace Dwellara.Kernel.Tasks;

/// <summary>Tasks that threw as they started: which one and why, in order, with an event for whoever shows them.</summary>
public sealed class TaskFailures
{
    private readonly List<(string Task, string Reason)> _failures = new();

    public IReadOnlyList<(string Task, string Reason)> Failures => _failures;

    /// <summary>Raised with the task's name and the reason.</summary>
    public event Action<string, string>? Failed;

    public void Report(string task, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(exception);
        var reason = exception.Message;
        _failures.Add((task, reason));
        Failed?.Invoke(task, reason);
    }
}
