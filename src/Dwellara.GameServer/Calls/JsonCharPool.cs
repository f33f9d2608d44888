using System.Buffers;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Calls;

/// <summary>The JSON reader's and writer's character buffers, taken from the shared pool rather than made per call.</summary>
internal sealed class JsonCharPool : IArrayPool<char>
{
    public static readonly JsonCharPool Instance = new();

    private JsonCharPool()
    {
    }

    public char[] Rent(int minimumLength) => ArrayPool<char>.Shared.Rent(minimumLength);

    public void Return(char[]? array)
    {
        if (array != null)
            ArrayPool<char>.Shared.Return(array);
    }
}
