using System.Collections.Concurrent;
using System.Threading;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// The accounts' current sessions as last read from the database, so a call's session is looked up without a
/// query. A login drops the session it replaces at once; an entry read before that drop is never added after it.
/// </summary>
internal sealed class SessionCache
{
    /// <summary>Past this many entries the cache starts over; it only spares queries.</summary>
    private const int MaxEntries = 100_000;

    private readonly ConcurrentDictionary<string, string> _users = new(System.StringComparer.Ordinal);
    private readonly object _gate = new();
    private long _generation;

    /// <summary>Taken before a lookup reads the database, and handed to <see cref="Add"/>.</summary>
    public long Generation => Volatile.Read(ref _generation);

    public bool TryGet(string token, out string userId) => _users.TryGetValue(token, out userId!);

    /// <summary>Keeps a session read as current, unless a session was dropped since <paramref name="generation"/>.</summary>
    public void Add(string token, string userId, long generation)
    {
        lock (_gate)
        {
            if (generation != _generation)
                return;
            if (_users.Count >= MaxEntries)
                _users.Clear();
            _users[token] = userId;
        }
    }

    /// <summary>Forgets a session that is no longer its account's current one.</summary>
    public void Drop(string? token)
    {
        lock (_gate)
        {
            _generation++;
            if (token != null)
                _users.TryRemove(token, out _);
        }
    }
}
