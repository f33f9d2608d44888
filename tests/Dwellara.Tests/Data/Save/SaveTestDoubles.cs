/*
 * Gives the save tests a clock, a server, a listener and a file system that they can steer and
 * inspect. HeldRemoteService keeps the callbacks of each save, so the test decides when and how it
 * ends, and RecordingListener turns the outcomes into texts that can be compared as a list.
 * FaultyFileSystem does real file work but lets the test break in before a step. Nothing here
 * takes a lock, so a test should drive one object from one thread at a time.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Data.Save;
using Dwellara.Engine.Preferences;

namespace Dwellara.Tests.Data.Save;

/// <summary>The server clock, set by the test.</summary>
internal sealed class ManualSaveTimeReader : ISaveTimeReader
{
    public int Now { get; set; }

    public int GetCurrentTimestamp() => Now;
}

/// <summary>A server that holds every save until the test answers it, and records what it was sent.</summary>
internal sealed class HeldRemoteService : ISaveRemoteService
{
    /// <summary>
    /// Holds both callbacks of a save along with its data, so the test can answer it long after
    /// Save has returned.
    /// </summary>
    public sealed record SaveRequest(string DataName, string Content, Action Ok, Action<string> Fail);

    /// <summary>
    /// Oldest first, and shortened by each answer, whereas Sent keeps the full history.
    /// </summary>
    public List<SaveRequest> Outstanding { get; } = new();
    public List<SaveRequest> Sent { get; } = new();
    public List<string> Loads { get; } = new();
    /// <summary>
    /// Only the latest load is kept, and a new one replaces it. Nothing here answers a load: the
    /// test calls Ok or Fail itself. Null until the first load.
    /// </summary>
    public (Action<string> Ok, Action<string> Fail)? LastLoad { get; private set; }

    /// <summary>The content of the last save the server accepted.</summary>
    public string? Stored { get; private set; }

    /// <summary>
    /// The highest number of saves ever waiting at once; it does not go down when they are
    /// answered. A value of 1 proves that no two saves overlapped.
    /// </summary>
    public int MostOutstanding { get; private set; }

    public void Save(string dataName, string contentToSave, Action onSaveSuccessFull, Action<string> onSaveError)
    {
        var request = new SaveRequest(dataName, contentToSave, onSaveSuccessFull, onSaveError);
        Sent.Add(request);
        Outstanding.Add(request);
        MostOutstanding = Math.Max(MostOutstanding, Outstanding.Count);
    }

    public void Succeed()
    {
        // The request leaves the queue and Stored is set before the callback runs, because the
        // callback may send the next save at once. That save then finds the queue already
        // shortened, and MostOutstanding can stay at 1.
        var request = Take();
        Stored = request.Content;
        request.Ok();
    }

    /// <summary>
    /// Leaves Stored as it was, so it still shows the last save that was accepted.
    /// </summary>
    public void Fail(string error) => Take().Fail(error);

    public void LoadServerCall(string dataName, Action<string> onLoadSuccessFull, Action<string> onLoadError)
    {
        // The prefix tells the two ways of loading apart in the one list: "server:" here,
        // "bucket:" for a web request.
        Loads.Add("server:" + dataName);
        LastLoad = (onLoadSuccessFull, onLoadError);
    }

    public void LoadWebRequest(string dataName, Action<string> onLoadSuccess, Action<string> onLoadError)
    {
        Loads.Add("bucket:" + dataName);
        LastLoad = (onLoadSuccess, onLoadError);
    }

    private SaveRequest Take()
    {
        // Answers go out in the order the saves came in. With nothing outstanding the index
        // throws, so a test that answers a save that was not sent fails here.
        var request = Outstanding[0];
        Outstanding.RemoveAt(0);
        return request;
    }
}

/// <summary>Records every outcome as "Callback" or "Callback:argument"; can throw from the success callbacks.</summary>
internal sealed class RecordingListener : ISaveEventListener, IGameSaveEventListener
{
    /// <summary>
    /// The same methods implement both interfaces, so calls through either one end up in this list,
    /// in call order.
    /// </summary>
    public List<string> Events { get; } = new();

    public bool ThrowOnLocalLoadSuccess { get; set; }

    public void OnLocalSaveSuccess() => Events.Add(nameof(OnLocalSaveSuccess));
    public void OnLocalLoadSuccess(string dataLoaded)
    {
        // Recorded before the throw, so a test can see that the callback was reached even when it
        // fails.
        Events.Add(nameof(OnLocalLoadSuccess) + ":" + dataLoaded);
        if (ThrowOnLocalLoadSuccess)
            throw new InvalidOperationException("listener failed");
    }
    public void OnLocalSaveError(string error) => Events.Add(nameof(OnLocalSaveError) + ":" + error);
    public void OnLocalLoadError(string error) => Events.Add(nameof(OnLocalLoadError) + ":" + error);
    public void OnRemoteSaveSuccess() => Events.Add(nameof(OnRemoteSaveSuccess));
    public void OnRemoteLoadSuccess(string dataLoaded) => Events.Add(nameof(OnRemoteLoadSuccess) + ":" + dataLoaded);
    public void OnRemoteSaveError(string error) => Events.Add(nameof(OnRemoteSaveError) + ":" + error);
    public void OnRemoteLoadError(string error) => Events.Add(nameof(OnRemoteLoadError) + ":" + error);
    public void OnS3LoadSuccess(string dataLoaded) => Events.Add(nameof(OnS3LoadSuccess) + ":" + dataLoaded);
    public void OnS3LoadError(string error) => Events.Add(nameof(OnS3LoadError) + ":" + error);
}

/// <summary>The real file system, failing on chosen operations the way a killed or refused write would.</summary>
internal sealed class FaultyFileSystem : ISaveFileSystem
{
    private readonly SaveFileSystem _real = new();

    /// <summary>Called with (operation, path) before each operation; throw from it to fail that step.</summary>
    public Action<string, string>? Before { get; set; }

    /// <summary>
    /// Does not go through Before, so a test can neither fail nor observe this check.
    /// </summary>
    public bool FileExists(string path) => _real.FileExists(path);

    public void CreateDirectory(string path)
    {
        // The hook runs before the real operation here and in the methods below. When it throws,
        // that step does not touch the disk, and what earlier steps wrote stays, as after a
        // process killed between two steps.
        Before?.Invoke(nameof(CreateDirectory), path);
        _real.CreateDirectory(path);
    }

    public byte[] ReadAllBytes(string path)
    {
        Before?.Invoke(nameof(ReadAllBytes), path);
        return _real.ReadAllBytes(path);
    }

    public void WriteAllBytesDurably(string path, byte[] bytes)
    {
        Before?.Invoke(nameof(WriteAllBytesDurably), path);
        _real.WriteAllBytesDurably(path, bytes);
    }

    public void Move(string sourcePath, string destinationPath, bool overwrite)
    {
        // The hook gets the source path, not the destination, so a test that picks out a move by
        // path must match the file being moved.
        Before?.Invoke(nameof(Move), sourcePath);
        _real.Move(sourcePath, destinationPath, overwrite);
    }

    public void Delete(string path)
    {
        Before?.Invoke(nameof(Delete), path);
        _real.Delete(path);
    }
}
