using System;

namespace Dwellara.Kernel.Utils;

/// <summary>A one-off unit of work with follow-ups.</summary>
public interface Promise
{
    void Run();

    Promise Then(Action thenAction);
}
